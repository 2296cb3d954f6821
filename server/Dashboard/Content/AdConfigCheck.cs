/*
 * Walks a parsed ad configuration and gathers its mistakes as texts, going on after a bad entry so
 * that one pass reports as many as it can. Problems first parses the text and checks the root, the
 * two failures that end the check at once. It then reads ADInfo before RuleInfo, because the ad
 * unit numbers collected from the first are what the rules' Ads are compared with. The helpers
 * List, Int and Keys add to the same problems list and return null where a value is unusable, so
 * callers skip further checks on it.
 */
using System.Text.Json;

namespace Server.Dashboard.Content;

/// <summary>
/// Checks an ad configuration document before it is served: one object whose "ADInfo" is a list of ad units
/// ("Id" and "ADMgrType" 32-bit integers, the network a known one, "ADId" a non-empty text) and whose
/// "RuleInfo" is a list of rules ("Id" a 32-bit integer, "Ads" a list of ad unit numbers of this document,
/// "PlayDur" a finite number of seconds, not negative). Ids are unique. Keys the game would ignore are refused
/// too, since on this page they are typing mistakes. Every problem names its field.
/// </summary>
public static class AdConfigCheck
{
    /// <summary>
    /// Inclusive: 11 passes and 12 is refused. AdsPage names the same numbers by their position in
    /// its Networks array, which ends at index 11.
    /// </summary>
    public const int MaxNetwork = 11;

    /// <summary>The problems, each naming its field; empty when the document is good.</summary>
    public static List<string> Problems(string text)
    {
        var problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            problems.Add($"the text is not JSON: {e.Message}");
            return problems;
        }
        // Every element below reads from the document's memory, so the checks stay inside this
        // block; the problems are plain strings and outlive it.
        using (document)
        {
            var root = document.RootElement;
            // Looking up or listing properties throws on anything but an object, so a root such as
            // [] or 5 has to end the check here.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the document must be one JSON object with \"ADInfo\" and \"RuleInfo\"");
                return problems;
            }
            Keys(root, "", ["ADInfo", "RuleInfo"], problems);
            // Stays empty when ADInfo is absent or not a list, and then each integer in a rule's
            // Ads is reported as no ad unit.
            var units = new HashSet<int>();
            if (List(root, "ADInfo", problems) is { } adInfo)
            {
                var i = 0;
                foreach (var unit in adInfo)
                {
                    // The index moves on before any continue, so the positions in later messages
                    // still match the document.
                    var at = $"ADInfo[{i++}]";
                    if (unit.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add($"{at}: must be an object");
                        continue;
                    }
                    Keys(unit, at + ".", ["Id", "ADMgrType", "ADId"], problems);
                    // A null from Int is already reported and is not tested for uniqueness. A
                    // missing Id counts as 0, so of two units without one the second is reported
                    // as a duplicate of 0.
                    if (Int(unit, at, "Id", problems) is int id && !units.Add(id))
                        problems.Add($"{at}.Id: {id} is used by another ad unit");
                    if (Int(unit, at, "ADMgrType", problems) is int network && network is < 0 or > MaxNetwork)
                        problems.Add($"{at}.ADMgrType: {network} is no ad network (0 to {MaxNetwork})");
                    // Unlike the integer keys, ADId has no default: leaving it out is a problem
                    // too.
                    if (!unit.TryGetProperty("ADId", out var adId) || adId.ValueKind != JsonValueKind.String || adId.GetString()!.Length == 0)
                        problems.Add($"{at}.ADId: must be the network's ad unit id, a non-empty text");
                }
            }
            if (List(root, "RuleInfo", problems) is { } ruleInfo)
            {
                // Kept apart from the ad unit numbers, so a rule and an ad unit may share an Id.
                var rules = new HashSet<int>();
                var i = 0;
                foreach (var rule in ruleInfo)
                {
                    var at = $"RuleInfo[{i++}]";
                    if (rule.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add($"{at}: must be an object");
                        continue;
                    }
                    Keys(rule, at + ".", ["Id", "Ads", "PlayDur"], problems);
                    if (Int(rule, at, "Id", problems) is int id && !rules.Add(id))
                        problems.Add($"{at}.Id: {id} is used by another rule");
                    if (rule.TryGetProperty("Ads", out var ads))
                    {
                        if (ads.ValueKind != JsonValueKind.Array)
                            problems.Add($"{at}.Ads: must be a list of ad unit numbers");
                        else
                        {
                            var j = 0;
                            foreach (var ad in ads.EnumerateArray())
                            {
                                if (!ad.TryGetInt32(out var n) || ad.ValueKind != JsonValueKind.Number)
                                    problems.Add($"{at}.Ads[{j}]: must be a 32-bit integer");
                                else if (!units.Contains(n))
                                    problems.Add($"{at}.Ads[{j}]: {n} is no ad unit of ADInfo");
                                j++;
                            }
                        }
                    }
                    // An absent PlayDur passes. The value must also be finite as a float: 1e39
                    // fits a double but becomes infinity in the cast, and is refused.
                    if (rule.TryGetProperty("PlayDur", out var dur)
                        && (dur.ValueKind != JsonValueKind.Number || !dur.TryGetDouble(out var seconds) || !float.IsFinite((float)seconds) || seconds < 0))
                        problems.Add($"{at}.PlayDur: must be a number of seconds, 0 or more");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Null has two meanings: the key is absent, which adds no problem, or its value is not a list,
    /// which does. In both cases the caller skips the section.
    /// </summary>
    private static JsonElement.ArrayEnumerator? List(JsonElement root, string key, List<string> problems)
    {
        if (!root.TryGetProperty(key, out var list))
            return null;
        if (list.ValueKind == JsonValueKind.Array)
            return list.EnumerateArray();
        problems.Add($"{key}: must be a list");
        return null;
    }

    /// <summary>
    /// An absent key yields 0 without a problem; null means a problem was added. 1.5 and 3000000000
    /// are both numbers but not 32-bit integers, so they are refused.
    /// </summary>
    private static int? Int(JsonElement element, string at, string key, List<string> problems)
    {
        if (!element.TryGetProperty(key, out var value))
            return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n))
            return n;
        problems.Add($"{at}.{key}: must be a 32-bit integer");
        return null;
    }

    /// <summary>
    /// Finds repeated keys, which the lookups elsewhere cannot notice because they see just the
    /// last one. The prefix in at ends with its own dot, or is empty for the root.
    /// </summary>
    private static void Keys(JsonElement element, string at, string[] known, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                problems.Add($"{at}{property.Name}: given twice");
            else if (!known.Contains(property.Name, StringComparer.Ordinal))
                problems.Add($"{at}{property.Name}: unknown key (known: {string.Join(", ", known)})");
        }
    }
}
