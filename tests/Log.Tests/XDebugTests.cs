/*
 * Pins down how XDebug filters and formats messages by channel key. A call passes when its key
 * shares a bit with the mask from SetLogActive, and its text is then prefixed with the name
 * registered for that exact key. The fixture resets mask and names before each test; a test sets
 * them through LogHelper.Init, or with SetLogActive and AddKeyInfo, and reads the result from the
 * recorder Log.
 */
using Engine.Logging;

namespace Log.Tests;

[Collection(KeyedLogCollection.Name)]
public sealed class XDebugTests : XDebugFixture
{
    [Fact]
    public void Nothing_is_written_or_turned_into_text_before_a_mask_is_set()
    {
        // A registered name alone does not open a channel; the mask is still in its reset state,
        // in which even ALLLOG is inactive.
        XDebug.AddKeyInfo(LogHelper.SYS, "sys");
        var spy = new ToStringSpy();

        XDebug.Log("a", LogHelper.ALLLOG);
        XDebug.Log(spy, LogHelper.SYS);
        XDebug.Log(7, LogHelper.SYS);
        XDebug.LogWarning(spy, LogHelper.SYS);
        XDebug.LogError(spy, LogHelper.SYS);
        XDebug.LogErrorFormat(LogHelper.SYS, "{0}", spy);
        XDebug.LogErrorFormat(LogHelper.SYS, "{0}{1}{2}{3}", spy, 2, 3, 4);
        XDebug.LogErrorFormat(LogHelper.SYS, "{0}", new object?[] { spy });

        Assert.Empty(Log.All);
        // Zero calls show that the mask is tested before the content is formatted, so a closed
        // channel does not pay for ToString.
        Assert.Equal(0, spy.Calls);
        Assert.False(XDebug.Active(LogHelper.ALLLOG));
    }

    /// <summary>
    /// Mask 1 with key 3 passes since 1 &amp; 3 = 1, and the name is that of key 3, "cyn", not of
    /// bit 1. Key 65537 is 65536 + 1: both bits have names, but the sum has none, so it prints
    /// NoName. Key 0 shares no bit even with the full mask and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(LogHelper.ALLLOG, 2147483648u, "[NoName]hello")]
    [InlineData(LogHelper.ALLLOG, LogHelper.SYS, "[sys]hello")]
    [InlineData(LogHelper.ALLLOG, LogHelper.CLIENT_HOT, "[c_hot]hello")]
    [InlineData(1u, 3u, "[cyn]hello")]
    [InlineData(1u, 2u, null)]
    [InlineData(LogHelper.SYS, LogHelper.Net, null)]
    [InlineData(LogHelper.ALLLOG, 65537u, "[NoName]hello")]
    [InlineData(LogHelper.ALLLOG, 0u, null)]
    public void Mask_selects_by_any_shared_bit_and_names_match_the_exact_key(uint mask, uint key, string? expected)
    {
        LogHelper.Init();
        XDebug.SetLogActive(mask);

        XDebug.Log("hello", key);

        Assert.Equal(expected is null ? [] : [expected], Log.Messages);
    }

    [Theory]
    [InlineData(LogHelper.ARA, 1u, "ara")]
    [InlineData(LogHelper.BEL, 2u, "bel")]
    [InlineData(LogHelper.CYN, 3u, "cyn")]
    [InlineData(LogHelper.Net, 65536u, "net")]
    [InlineData(LogHelper.CLIENT_HOT, 131072u, "c_hot")]
    [InlineData(LogHelper.SYS, 262144u, "sys")]
    public void Init_names_each_channel_and_switches_every_channel_on(uint constant, uint value, string name)
    {
        LogHelper.Init();

        // Logs with the literal number, so the name is tied to the value and not just to the
        // constant, which is compared separately below.
        XDebug.Log("x", value);

        Assert.Equal(value, constant);
        Assert.Equal($"[{name}]x", Assert.Single(Log.Messages));
        // The top bit has no name but is active, so Init opens unnamed channels too.
        Assert.True(XDebug.Active(2147483648u));
        Assert.Equal(uint.MaxValue, LogHelper.ALLLOG);
        Assert.Equal(0u, LogHelper.NOLOG);
    }

    [Theory]
    [InlineData("Log", LogSeverity.Info)]
    [InlineData("LogWarning", LogSeverity.Warning)]
    [InlineData("LogError", LogSeverity.Error)]
    public void Each_method_writes_at_its_severity_through_every_overload(string method, LogSeverity severity)
    {
        LogHelper.Init();

        // Overloads are chosen at compile time, so each method needs its calls written out. The
        // cast to object selects the object overload, while the bare 12 leaves the choice to
        // overload resolution.
        switch (method)
        {
            case "Log":
                XDebug.Log("text", LogHelper.SYS);
                XDebug.Log((object)12, LogHelper.SYS);
                XDebug.Log(12, LogHelper.SYS);
                break;
            case "LogWarning":
                XDebug.LogWarning("text", LogHelper.SYS);
                XDebug.LogWarning((object)12, LogHelper.SYS);
                XDebug.LogWarning(12, LogHelper.SYS);
                break;
            default:
                XDebug.LogError("text", LogHelper.SYS);
                XDebug.LogError((object)12, LogHelper.SYS);
                XDebug.LogError(12, LogHelper.SYS);
                break;
        }

        Assert.Equal(["[sys]text", "[sys]12", "[sys]12"], Log.Messages);
        Assert.All(Log.All, m => Assert.Equal(severity, m.Severity));
    }

    [Fact]
    public void Content_is_printed_as_text_once_with_null_empty_and_braces_kept_literally()
    {
        LogHelper.Init();
        var spy = new ToStringSpy("from spy");

        // The casts give the null a type, so that the object and the string overload are each
        // tried; both print nothing after the prefix.
        XDebug.Log((object?)null, LogHelper.SYS);
        XDebug.Log((string?)null, LogHelper.SYS);
        // Log does no formatting, so braces pass through, unlike in LogErrorFormat.
        XDebug.Log("{0} and {x}", LogHelper.SYS);
        XDebug.Log(spy, LogHelper.SYS);

        Assert.Equal(["[sys]", "[sys]", "[sys]{0} and {x}", "[sys]from spy"], Log.Messages);
        Assert.Equal(1, spy.Calls);
    }

    [Fact]
    public void AddKeyInfo_again_replaces_the_name()
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);
        XDebug.AddKeyInfo(8, "first");
        // The same key again must neither throw nor keep the old name.
        XDebug.AddKeyInfo(8, "second");

        XDebug.Log("m", 8);

        Assert.Equal("[second]m", Assert.Single(Log.Messages));
    }

    /// <summary>
    /// Mask 6 is bits 2 and 4: key 4 gives 6 &amp; 4 = 4 and is active, key 1 gives 0 and is not.
    /// </summary>
    [Theory]
    [InlineData(0u, LogHelper.ALLLOG, false)]
    [InlineData(1u, 3u, true)]
    [InlineData(1u, 2u, false)]
    [InlineData(6u, 4u, true)]
    [InlineData(6u, 1u, false)]
    [InlineData(LogHelper.ALLLOG, 2147483648u, true)]
    [InlineData(LogHelper.ALLLOG, 0u, false)]
    public void Active_tests_key_AND_mask(uint mask, uint key, bool expected)
    {
        XDebug.SetLogActive(mask);

        Assert.Equal(expected, XDebug.Active(key));
    }

    [Fact]
    public void SetLogActive_replaces_the_whole_mask_for_the_next_call()
    {
        XDebug.SetLogActive(1);
        XDebug.Log("one", 1);
        XDebug.SetLogActive(2);
        // Dropped because mask 2 replaced mask 1; had the masks been combined, "gone" would appear
        // between the other two.
        XDebug.Log("gone", 1);
        XDebug.Log("two", 2);

        Assert.Equal(["[NoName]one", "[NoName]two"], Log.Messages);
    }

    [Fact]
    public void LogErrorFormat_puts_the_channel_name_before_the_format_then_fills_in_the_arguments()
    {
        LogHelper.Init();

        XDebug.LogErrorFormat(LogHelper.Net, "got {0}", 7);
        XDebug.LogErrorFormat(LogHelper.Net, "got {0} from {1}", "a", 25L);
        XDebug.LogErrorFormat(LogHelper.Net, "{0}{1}{2}{3}", 1, 2, 3, 4);
        // The array is taken as the argument list itself, holding one null, which formats as empty
        // text.
        XDebug.LogErrorFormat(LogHelper.Net, "got {0}", new object?[] { null });
        XDebug.LogErrorFormat(LogHelper.Net, "no arguments");

        Assert.Equal(["[net]got 7", "[net]got a from 25", "[net]1234", "[net]got ", "[net]no arguments"], Log.Messages);
        Assert.All(Log.All, m => Assert.Equal(LogSeverity.Error, m.Severity));
    }

    [Fact]
    public void LogErrorFormat_makes_the_channel_name_part_of_the_format()
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);
        XDebug.AddKeyInfo(8, "{0}");

        XDebug.LogErrorFormat(8, "-{0}", "x");

        // Name and format are joined before formatting, giving "[{0}]-{0}", so the one argument
        // fills both places.
        Assert.Equal("[x]-x", Assert.Single(Log.Messages));
    }

    /// <summary>
    /// With the single argument 5, "{1}" points past the list and "{" is never closed. In the third
    /// case the format is valid, but the name turns the joined text into "[a{b]value {0}", which is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("net", "value {1}")]
    [InlineData("net", "value {")]
    [InlineData("a{b", "value {0}")]
    public void LogErrorFormat_with_a_bad_format_logs_an_error_instead_of_throwing(string name, string format)
    {
        XDebug.SetLogActive(LogHelper.ALLLOG);
        XDebug.AddKeyInfo(LogHelper.Net, name);

        XDebug.LogErrorFormat(LogHelper.Net, format, 5);

        var line = Assert.Single(Log.All);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("bad format", line.Message);
        // The message quotes the joined format unformatted, so the faulty call can be found from
        // the log.
        Assert.Contains($"[{name}]{format}", line.Message);
    }
}
