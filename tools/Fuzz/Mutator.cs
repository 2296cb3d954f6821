/*
 * Derives an input purely from its seed texts and two numbers. Make seeds one Random, picks a
 * text, then feeds it through Edit one to four times, each edit working on the result of the last.
 * Edit chooses a kind of damage and leaves the cutting and joining to ReplaceMatch, Splice and
 * Repeat, which draw from that same Random. The order and number of draws, the tables and the
 * patterns therefore all decide what an index means. Supervisor.Keep relies on this: it calls Make
 * again to write out a failing input, so a change here gives old seed and index pairs different
 * texts.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Fuzz;

/// <summary>
/// Makes input number <c>index</c> of a run from one of the seeds: one to four edits that aim at what loaders get
/// wrong (numbers at and beyond the limits, values of the wrong kind, broken structure, deep nesting, long lists,
/// references that lead elsewhere). The same seed, index and seed texts always give the same input.
/// </summary>
public static partial class Mutator
{
    /// <summary>
    /// Pasted in as raw text. 1e39 is too large for a float but fits a double, 1e309 is too large
    /// for both, and 2147483648 is one past the int maximum. NaN, Infinity and 0x10 are not JSON
    /// numbers at all.
    /// </summary>
    private static readonly string[] s_numbers =
    [
        "0", "-0", "-1", "1", "0.5", "1e-45", "1e-39", "3.4e38", "-3.4e38", "1e39", "-1e39", "1e308", "1e309",
        "2147483647", "2147483648", "-2147483649", "99999999999999999999999", "1e6", "-1e7", "NaN", "Infinity", "0x10",
    ];

    /// <summary>
    /// Each entry is a complete value that carries its own quotes or brackets, because Edit puts
    /// only a colon in front of it.
    /// </summary>
    private static readonly string[] s_values =
    [
        "null", "true", "[]", "{}", "\"\"", "\"x\"", "[0, 0, 0, 0]", "[1e38, 1e38, 1e38]", "[0, 0, 0]", "[1, 2]",
        "[\"a\", 1, null]", "{ \"ref\": \"\" }", "{ \"ref\": \"../..\" }", "{ \"ref\": \"Nowhere\" }",
        "{ \"asset\": \"../../../etc/passwd\" }", "{ \"asset\": \"/etc/passwd\" }", "{ \"asset\": \"Resources/Game/Levels/Level01.prefab\" }",
        "{ \"asset\": \"Resources/Data/LevelData.asset\" }", "{ \"asset\": \"Resources/Game/Sounds/GoldPickup.wav\" }",
        "{ \"asset\": \"Resources/UI/Sprites/none.png\" }", "{ \"x\": 1e39 }", "\"#GGHHII\"", "\"Playing\"", "\"A, B\"",
    ];

    /// <summary>
    /// Bare names, unlike the values above: Edit adds the quotes.
    /// </summary>
    private static readonly string[] s_names =
    [
        "SphereCollider", "BoxCollider", "CapsuleCollider", "RigidBody", "GameScene", "AIInput", "PlayerInput", "UIText",
        "UIImage", "UIRect", "Canvas", "UISlider", "UIButton", "SpringTrigger", "Gold", "MeshRenderer", "AudioSource",
        "Radius", "Size", "Mass", "scale", "rotation", "position", "children", "components", "type", "ref", "asset",
        "springPointDatas", "highRatio", "vectorNormalized", "upForceCoefficient", "UIGamePanel", "Animator",
    ];

    /// <summary>Input <paramref name="index"/> of the run with <paramref name="seed"/>, made from one of <paramref name="seeds"/>.</summary>
    public static string Make(IReadOnlyList<string> seeds, int seed, int index)
    {
        // Not HashCode.Combine: it differs from process to process, and a worker must remake the supervisor's inputs.
        var random = new Random(unchecked(seed * 1_000_003 + index));
        // Needs at least one seed text; with an empty list the indexing throws.
        var text = seeds[random.Next(seeds.Count)];
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits; i++)
            text = Edit(text, random, seeds);
        return text;
    }

    private static string Edit(string text, Random random, IReadOnlyList<string> seeds)
    {
        // Twelve equally likely draws. Numbers get three of them (0, 1 and the default, 11), and
        // each other kind gets one. Arguments are evaluated first, so a replacement is drawn
        // before the place it goes to.
        switch (random.Next(12))
        {
            case 0:
            case 1:
                return ReplaceMatch(text, NumberPattern(), random, Pick(s_numbers, random));
            case 2:
                // The pattern's match includes the colon, so the replacement has to bring one
                // back.
                return ReplaceMatch(text, ValuePattern(), random, ": " + Pick(s_values, random));
            case 3:
                return ReplaceMatch(text, StringPattern(), random, "\"" + Pick(s_names, random) + "\"");
            case 4:
                return Splice(text, random, "", random.Next(1, 64));
            case 5:
                {
                    // The copy is inserted at a position drawn separately, so it can land inside
                    // the very span it came from.
                    var (start, length) = Span(text, random, random.Next(1, 200));
                    return text.Insert(random.Next(text.Length + 1), text.Substring(start, length));
                }
            case 6:
                return Splice(text, random, Pick(["{", "}", "[", "]", "\"", ",", ":", "\\", "\0", "\u00ff", "//", "/*", "\n"], random), 1);
            case 7:
                // The upper bound of Length + 1 lets the cut leave anything from an empty text to
                // the whole one.
                return text[..random.Next(text.Length + 1)];
            case 8:
                {
                    var depth = random.Next(20, 300);
                    return ReplaceMatch(text, ValuePattern(), random, ": " + new string('[', depth) + new string(']', depth));
                }
            case 9:
                return Repeat(text, random);
            case 10:
                {
                    // Takes from an unedited seed, possibly the same one this text began as. When
                    // the number of characters to remove is 0, the piece is purely inserted.
                    var other = seeds[random.Next(seeds.Count)];
                    var (start, length) = Span(other, random, random.Next(1, 400));
                    return Splice(text, random, other.Substring(start, length), random.Next(0, 400));
                }
            default:
                // Fresh numbers instead of table entries: a fraction within a million of zero, an
                // int from nearly the full range, or a 1 followed by 1 to 399 zeros, which passes
                // the largest double from 309 zeros on.
                return ReplaceMatch(text, NumberPattern(), random, random.Next(3) switch
                {
                    0 => (random.NextDouble() * 2e6 - 1e6).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    1 => random.Next(int.MinValue, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    _ => "1" + new string('0', random.Next(1, 400)),
                });
        }
    }

    /// <summary>Makes one array element (the text between a '{' or '[' after a '[' and its partner) many times over.</summary>
    private static string Repeat(string text, Random random)
    {
        var starts = new List<int>();
        // Stopping one short of the end keeps each recorded start a valid index. Brackets inside
        // strings are recorded too.
        for (var i = 0; i + 1 < text.Length; i++)
        {
            if (text[i] == '[')
                starts.Add(i + 1);
        }
        if (starts.Count == 0)
            return text;
        var start = starts[random.Next(starts.Count)];
        while (start < text.Length && char.IsWhiteSpace(text[start]))
            start++;
        // A list that is empty or begins with a number or string gives -1, and the text stays as
        // it was.
        var end = MatchingEnd(text, start);
        if (end < 0)
            return text;
        var element = text[start..(end + 1)];
        // Half the time a modest list of 2 to 49 copies, otherwise 5,000 to 24,999 to strain
        // whatever handles each element.
        var copies = random.Next(2) == 0 ? random.Next(2, 50) : random.Next(5_000, 25_000);
        var many = new StringBuilder(text.Length + (element.Length + 2) * copies);
        many.Append(text, 0, start);
        for (var i = 0; i < copies; i++)
            many.Append(element).Append(", ");
        // The remainder still begins with the original element, so no comma is left dangling: two
        // copies turn [{}] into [{}, {}, {}].
        many.Append(text, start, text.Length - start);
        return many.ToString();
    }

    /// <summary>
    /// Returns the index of the bracket that closes the one at start, or -1 if there is none.
    /// Braces and square brackets share one depth count, so a mismatched pair still closes. In
    /// {[1]} from 0 the depth goes 1, 2, 1, 0 and the result is 4.
    /// </summary>
    private static int MatchingEnd(string text, int start)
    {
        if (start >= text.Length || (text[start] != '{' && text[start] != '['))
            return -1;
        var depth = 0;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                // Skips the escaped character, so an escaped quote does not end the string.
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
                continue;
            }
            if (c == '"')
                inString = true;
            else if (c is '{' or '[')
                depth++;
            else if (c is '}' or ']' && --depth == 0)
                return i;
        }
        return -1;
    }

    private static string ReplaceMatch(string text, Regex pattern, Random random, string replacement)
    {
        var matches = pattern.Matches(text);
        // Without a match the replacement is inserted at a random place, so the edit still has an
        // effect.
        if (matches.Count == 0)
            return Splice(text, random, replacement, 0);
        var match = matches[random.Next(matches.Count)];
        return string.Concat(text.AsSpan(0, match.Index), replacement, text.AsSpan(match.Index + match.Length));
    }

    private static string Splice(string text, Random random, string insert, int remove)
    {
        var (start, length) = Span(text, random, remove);
        return string.Concat(text.AsSpan(0, start), insert, text.AsSpan(start + length));
    }

    /// <summary>
    /// The start may equal the text's length, which gives an empty span and makes empty text valid.
    /// The length is cut to what remains: 5 asked at 8 of 10 gives 2.
    /// </summary>
    private static (int Start, int Length) Span(string text, Random random, int length)
    {
        var start = random.Next(text.Length + 1);
        return (start, Math.Min(length, text.Length - start));
    }

    private static string Pick(string[] options, Random random) => options[random.Next(options.Length)];

    /// <summary>
    /// Also finds digits inside strings, such as the 01 in "Level01".
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Matches a colon and its value. An array matches only if it holds no other array, and an
    /// object only if it holds no other object, since a regular expression like this cannot pair
    /// nested brackets.
    /// </summary>
    [GeneratedRegex(@":\s*(""[^""]*""|-?[\d.eE+-]+|true|false|null|\[[^\[\]]*\]|\{[^{}]*\})")]
    private static partial Regex ValuePattern();

    /// <summary>
    /// Matches property names as well as string values, provided they look like identifiers.
    /// </summary>
    [GeneratedRegex(@"""[A-Za-z_][A-Za-z0-9_]*""")]
    private static partial Regex StringPattern();
}
