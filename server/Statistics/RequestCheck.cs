using System.Buffers;
using System.Globalization;
using System.Text;

namespace Server.Statistics;

/// <summary>Checks of the fields that requests carry; each returns the reason to refuse, or null.</summary>
public static class RequestCheck
{
    public const int MachineMaxLength = 64;

    public static string? Kind(int? kind, IReadOnlyCollection<int> kinds) =>
        kind is null ? "KindID is missing" : kinds.Contains(kind.Value) ? null : "KindID is not a game kind of this server";

    public static string? Machine(string? machine)
    {
        if (string.IsNullOrEmpty(machine))
            return "Machine is missing";
        if (machine.Length > MachineMaxLength)
            return $"Machine is longer than {MachineMaxLength} characters";
        foreach (var c in machine)
        {
            // The ASCII test is deliberate in effect: char.IsLetterOrDigit would also admit
            // letters and digits of other scripts.
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return "Machine holds characters other than letters, digits, '-' and '_'";
        }
        return null;
    }

    public static string? RankType(int? rankType) =>
        rankType is 1 or 2 ? null : rankType is null ? "rank type is missing" : "rank type is neither 1 nor 2";

    /// <summary>
    /// A float can hold NaN or an infinity, and neither would give a usable place in a ranking by
    /// score.
    /// </summary>
    public static string? Score(float? score) =>
        score is null ? "Num is missing" : float.IsFinite(score.Value) ? null : "Num is not a finite number";

    public static string? Country(int? country, int max) =>
        country is null ? "CountryID is missing" : country >= 0 && country <= max ? null : $"CountryID is outside 0..{max}";

    /// <summary>Null is allowed here; callers that need a nickname check for it themselves.</summary>
    public static string? NickName(string? nickName, int maxLength)
    {
        if (nickName is null)
            return null;
        if (nickName.Length > maxLength)
            return $"NickName is longer than {maxLength} characters";
        // By code point: a format character outside the Basic Multilingual Plane (tag characters, musical
        // formatting) is a surrogate pair whose halves say nothing on their own.
        var rest = nickName.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != OperationStatus.Done)
                return "NickName holds a broken character";
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return "NickName holds control or formatting characters";
            rest = rest[used..];
        }
        return null;
    }
}
