/*
 * Produces an endless, repeatable stream of damaged requests for FuzzRun. Next picks a valid
 * template and its key, then damages the body in one of nine ways, sometimes swapping the key for
 * one from RandomKey as well. All choices draw on one seeded Random, so the same seed and the same
 * order of calls give the same requests, and calls must not overlap between threads.
 */
using System.Globalization;
using System.Text;

namespace ServerLoad;

/// <summary>Seeded malformed statistics requests: broken keys, bytes, JSON, types, values and sizes.</summary>
public sealed class FuzzBodies(int seed)
{
    /// <summary>
    /// The order matters: template n belongs to key 20005 + n. ReplaceValue and the repeated-member
    /// case also rely on each template being compact JSON with a comma after its first member.
    /// </summary>
    private static readonly string[] Valid =
    [
        "{\"KindID\":1,\"Machine\":\"0123456789abcdef0123456789abcdef\",\"NickName\":\"fuzz\",\"RankType\":1,\"Num\":12.5}",
        "{\"KindID\":1,\"Machine\":\"0123456789abcdef0123456789abcdef\",\"rankType\":2}",
        "{\"KindID\":1,\"Machine\":\"0123456789abcdef0123456789abcdef\",\"CountryID\":86}",
        "{\"KindID\":1,\"Machine\":\"0123456789abcdef0123456789abcdef\",\"NickName\":\"fuzz\"}",
    ];

    /// <summary>
    /// Spliced in as raw JSON text, so a token that should be a string carries its own quotes.
    /// Several numbers lie just outside a type: 4294967296 is one above the largest uint and
    /// -2147483649 one below the smallest int.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "null", "true", "[]", "{}", "-1", "0", "1e39", "-1e39", "1e400", "NaN", "\"NaN\"", "Infinity", "4294967296",
        "-2147483649", "1.5", "\"\"", "\"\\u0000\"", "\"\\uD800\"", "\"\\u202E\"", "\"a\\nb\"", "\"'; DROP TABLE bests; --\"",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
    ];

    private readonly Random _random = new(seed);

    /// <summary>The key text to post to, the body before mapping, and whether to map it.</summary>
    public (string Key, byte[] Body, bool Map) Next()
    {
        int which = _random.Next(4);
        string key = _random.Next(10) == 0 ? RandomKey() : (20005 + which).ToString(CultureInfo.InvariantCulture);
        var text = Valid[which];
        // Case 2 cuts the text short, possibly to nothing but never leaving it whole. Case 6
        // repeats the first member, giving {"KindID":1,"KindID":1,"Machine"... as the start.
        byte[] body = _random.Next(9) switch
        {
            0 => RandomBytes(_random.Next(0, 300)),
            1 => Flip(Encoding.UTF8.GetBytes(text)),
            2 => Encoding.UTF8.GetBytes(text[.._random.Next(text.Length)]),
            3 => Encoding.UTF8.GetBytes(ReplaceValue(text, Tokens[_random.Next(Tokens.Length)])),
            4 => Encoding.UTF8.GetBytes(ReplaceValue(text, "\"" + new string('x', _random.Next(20, 20_000)) + "\"")),
            5 => Encoding.UTF8.GetBytes(new string('[', _random.Next(60, 5_000))),
            6 => Encoding.UTF8.GetBytes(text.Insert(1, text[1..text.IndexOf(',')] + ",")),
            7 => Encoding.UTF8.GetBytes(text.Replace("\"Machine\"", "\"machine\"")),
            _ => Encoding.UTF8.GetBytes(ReplaceValue(text, RandomUnicode())),
        };
        // About one body in twenty goes out unmapped.
        return (key, body, _random.Next(20) != 0);
    }

    private string RandomKey() => _random.Next(5) switch
    {
        0 => new string('9', _random.Next(11, 25)),
        1 => "-" + _random.Next(),
        2 => "%20" + _random.Next(20005, 20009),
        3 => Uri.EscapeDataString(RandomUnicode()),
        _ => _random.NextInt64(0, uint.MaxValue * 3L).ToString(CultureInfo.InvariantCulture),
    };

    private byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        _random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Overwrites one to three randomly chosen bytes in place; a draw may hit the same position
    /// twice or write the value already there.
    /// </summary>
    private byte[] Flip(byte[] bytes)
    {
        for (int n = _random.Next(1, 4); n > 0 && bytes.Length > 0; n--)
            bytes[_random.Next(bytes.Length)] = (byte)_random.Next(256);
        return bytes;
    }

    /// <summary>Puts <paramref name="token"/> in place of one member's value.</summary>
    private string ReplaceValue(string json, string token)
    {
        // In the templates a colon appears only between a name and its value, so each one marks
        // the start of a value.
        var colons = Enumerable.Range(0, json.Length).Where(i => json[i] == ':').ToArray();
        int start = colons[_random.Next(colons.Length)] + 1;
        int end = start;
        bool quoted = json[start] == '"';
        // A quoted value ends just past its closing quote, any other before the next comma or
        // brace. For {"KindID":1,... the start is 10 and the end 11, so only the 1 is replaced.
        end = quoted ? json.IndexOf('"', start + 1) + 1 : json.IndexOfAny([',', '}'], start);
        return json[..start] + token + json[end..];
    }

    private string RandomUnicode()
    {
        // The characters aren't escaped, so a quote, control character or lone surrogate may land
        // inside the string.
        var builder = new StringBuilder("\"");
        for (int i = _random.Next(1, 40); i > 0; i--)
            builder.Append((char)_random.Next(1, 0xFFFF));
        return builder.Append('"').ToString();
    }
}
