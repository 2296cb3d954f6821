/*
 * Holds the size limits for app events and checks a single event against them. Check tests one
 * rule after another and returns the message for the first one broken, so an event with several
 * faults reports only one. It leaves the batch limits to whoever builds or receives a batch.
 */
namespace OxBasic.Wire.AppEvents;

/// <summary>What the server accepts, so the client can refuse an event at once instead of failing to send it for ever.</summary>
public static class AppEventLimits
{
    /// <summary>Path of the endpoint that receives batches.</summary>
    public const string EventsPath = "events";

    public const int MaxBatchEvents = 500;
    /// <summary>
    /// 262,144 bytes.
    /// </summary>
    public const int MaxBatchBytes = 256 * 1024;
    public const int MaxNameLength = 100;
    public const int MaxIdLength = 64;
    public const int MaxParameters = 25;
    public const int MaxParameterNameLength = 100;
    public const int MaxParameterValueLength = 1000;

    /// <summary>Why <paramref name="item"/> breaks the limits; null when it keeps them.</summary>
    public static string? Check(AppEventItem? item)
    {
        if (item is null)
            return "the event is empty";
        if (!IsEventId(item.id))
            return "the id is not 32 hex digits";
        if (!AppEventKinds.IsKnown(item.kind))
            return $"the kind must be {AppEventKinds.Event}, {AppEventKinds.Purchase} or {AppEventKinds.Activate}";
        if (string.IsNullOrEmpty(item.name) || item.name.Length > MaxNameLength)
            return $"the name must have 1 to {MaxNameLength} characters";
        // Empty strings pass, null doesn't; JSON input can put null into these fields despite
        // their non-nullable type.
        if (item.session is null || item.session.Length > MaxIdLength || item.device is null || item.device.Length > MaxIdLength)
            return $"session and device must have at most {MaxIdLength} characters";
        // An absent value passes. NaN and the infinities are refused, as JSON has no number form
        // for them.
        if (item.valueToSum is double sum && !double.IsFinite(sum))
            return "the value to sum must be a finite number";
        // A missing amount fails the type test and is refused too, while zero and negative amounts
        // pass. Other kinds may leave out both fields.
        if (item.kind == AppEventKinds.Purchase && (item.amount is not double amount || !double.IsFinite(amount) || !IsCurrencyCode(item.currency)))
            return "a purchase needs a finite amount and a three-letter currency code";
        // No dictionary at all is accepted, just like an empty one.
        if (item.parameters is { } parameters)
        {
            if (parameters.Count > MaxParameters)
                return $"at most {MaxParameters} parameters";
            foreach (var (key, value) in parameters)
            {
                if (string.IsNullOrEmpty(key) || key.Length > MaxParameterNameLength)
                    return $"parameter names must have 1 to {MaxParameterNameLength} characters";
                // An empty value is allowed, unlike an empty name.
                if (value is null || value.Length > MaxParameterValueLength)
                    return $"parameter values must have at most {MaxParameterValueLength} characters";
            }
        }
        return null;
    }

    /// <summary>
    /// Upper-case digits and hyphens are refused, so a GUID fits only in its plain 32-digit
    /// lower-case form.
    /// </summary>
    private static bool IsEventId(string? id)
    {
        if (id is null || id.Length != 32)
            return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        return true;
    }

    /// <summary>
    /// Checks the form only, not whether the currency exists: USD passes, usd and US don't.
    /// </summary>
    private static bool IsCurrencyCode(string? code) =>
        code is { Length: 3 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]) && char.IsAsciiLetterUpper(code[2]);
}
