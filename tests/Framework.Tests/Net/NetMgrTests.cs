/*
 * Drives NetMgr against a loopback endpoint and checks where each outcome ends up. A test
 * registers listeners, sets the reply under the request's key in Server.Replies, sends a quest and
 * calls Settle before looking at the results. Replies with a known key go to that key's listener,
 * failures go to the error listeners, and a reply nobody listens for is dropped. With no reply set
 * up the endpoint answers 404, which several tests use as their failure.
 */
using System.Text;
using Engine.Testing;
using Framework.Tests.Net.Support;
using OxBasic.Net;

namespace Framework.Tests.Net;

/// <summary>The message client against a loopback statistics endpoint whose replies each test chooses.</summary>
public sealed class NetMgrTests : NetFixture
{
    /// <summary>
    /// Records the listener's name and the reply text in call order; a null payload means the reply
    /// held a key and no body.
    /// </summary>
    private readonly List<(string Listener, string? Payload)> _calls = [];

    /// <summary>
    /// The two numbers combine into one key, 2 × 10000 + 8 = 20008, which is what the endpoint
    /// sees.
    /// </summary>
    [MessageID(2, 8)]
    private sealed class Probe : JsonMessage
    {
        public string? Text = "probe";
    }

    /// <summary>
    /// Carries no MessageID, so no key can be formed for it and it cannot be sent.
    /// </summary>
    private sealed class Unmarked : JsonMessage
    {
        public int Value = 1;
    }

    private void Listen(uint sub) =>
        Net.RegisterListener(2, sub, data => _calls.Add(("2/" + sub, data is null ? null : Encoding.UTF8.GetString(data))));

    [Fact]
    public void A_quest_for_2_8_posts_its_substituted_json_to_the_endpoint_with_20008_appended_and_no_content_type()
    {
        Net.Quest(new Probe());

        var (key, json, contentType) = ReceivedOne();

        Assert.Equal("20008", key);
        Assert.Equal("""{"Text":"probe"}""", json);
        Assert.Null(contentType);
    }

    /// <summary>
    /// The request goes out as 20008 in each case. The second reply carries 20006 and reaches 2/6,
    /// which shows that the key in the reply decides, not the one in the request.
    /// </summary>
    [Theory]
    // reply key, reply JSON (null: the key alone), listener expected (null: nobody), payload expected
    [InlineData(20008u, """{"NickName":"x"}""", "2/8", """{"NickName":"x"}""")]
    [InlineData(20006u, """{"list":[]}""", "2/6", """{"list":[]}""")]
    [InlineData(20008u, null, "2/8", null)]
    [InlineData(20007u, """{"CountryID":1}""", null, null)]
    public void A_reply_goes_to_the_listener_of_the_key_it_carries(uint replyKey, string? json, string? listener, string? payload)
    {
        Listen(6);
        Listen(8);
        Server.Replies["20008"] = (replyKey, json is null ? null : Encoding.UTF8.GetBytes(json));

        Net.Quest(new Probe());
        Settle();

        if (listener is null)
            Assert.Empty(_calls);
        else
            Assert.Equal([(listener, payload)], _calls);
        // An unclaimed reply, such as the 20007 case, does not count as an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void After_unregistering_a_reply_for_that_key_is_dropped()
    {
        Listen(8);
        Net.UnRegisterListener(2, 8);
        Server.Replies["20008"] = (20008u, "{}"u8.ToArray());

        Net.Quest(new Probe());
        Settle();

        Assert.Empty(_calls);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The key is a uint of four bytes, so 3 is the longest reply that is still too short.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_reply_too_short_to_carry_a_key_is_reported_to_the_error_listeners(int length)
    {
        Listen(8);
        Server.RawReplies["20008"] = new byte[length];

        Net.Quest(new Probe());
        Settle();

        Assert.Empty(_calls);
        Assert.Equal([$"reply of {length} bytes is too short to carry a message key"], Errors);
    }

    [Fact]
    public void A_failed_quest_calls_every_error_listener_once_per_registration_and_no_message_listener()
    {
        var second = new List<string>();
        Action<string> twice = second.Add;
        Net.ResisterErrorListener(twice);
        Net.ResisterErrorListener(twice);
        Net.ResisterErrorListener(twice);
        Net.UnResisterErrorListener(twice);
        Listen(8);

        // No reply is set up, so the endpoint answers 404.
        Net.Quest(new Probe());
        Settle();

        Assert.Empty(_calls);
        Assert.Contains("404", Assert.Single(Errors));
        // Three registrations less one removal leave two calls: unregistering takes away one
        // entry, not all equal ones.
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void A_duplicate_registration_keeps_the_first_listener_and_is_logged_under_Net_only_when_Net_is_on()
    {
        using var log = new LogRecorder();
        Listen(8);
        // With logging off the refusal is silent, but the listener is refused all the same.
        XDebug.SetLogActive(LogHelper.NOLOG);
        Net.RegisterListener(2, 8, _ => _calls.Add(("refused", null)));
        Assert.Equal(0, log.Count);

        // This text becomes the "[net]" prefix of the line checked at the end.
        XDebug.AddKeyInfo(LogHelper.Net, "net");
        XDebug.SetLogActive(LogHelper.Net);
        try
        {
            Net.RegisterListener(2, 8, _ => _calls.Add(("refused", null)));
        }
        finally
        {
            // The active log is static, so it is switched off even if the registration throws;
            // otherwise it would stay on for later tests.
            XDebug.SetLogActive(LogHelper.NOLOG);
        }
        Server.Replies["20008"] = (20008u, null);
        Net.Quest(new Probe());
        Settle();

        // One call from the first listener proves that neither "refused" listener was added, with
        // or without logging.
        Assert.Equal([("2/8", (string?)null)], _calls);
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("[net]Registered Listener:2_8_", line);
    }

    [Fact]
    public void Clear_removes_the_message_listeners_and_keeps_the_error_listeners()
    {
        Listen(8);

        Net.Clear();
        Server.Replies["20008"] = (20008u, "{}"u8.ToArray());
        Net.Quest(new Probe());
        Settle();
        // No reply exists for this message, so its 404 shows that the error listeners outlived
        // Clear.
        Net.Quest(new GameRankCountry(3));
        Settle();

        Assert.Empty(_calls);
        Assert.Empty(Net.callBackLiseners);
        Assert.Contains("404", Assert.Single(Errors));
    }

    [Fact]
    public void A_message_that_cannot_be_sent_is_reported_and_nothing_is_posted()
    {
        using var log = new LogRecorder();

        // Two things stop a message: a missing MessageID, and a number such as NaN or infinity
        // that JSON cannot express. The four calls must yield two log lines and two error reports.
        Net.Send(new Unmarked());
        Net.Send(new GameRank("n", RankType.Score, float.NaN));
        Net.Quest(new Unmarked());
        Net.Quest(new GameRank("n", RankType.Score, float.PositiveInfinity));

        Assert.Empty(Net.webchannel.ssPool);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("NetMgr: ", StringComparison.Ordinal)));
        Assert.Equal(2, Errors.Count);
        Assert.Contains("no MessageID", Errors[0]);
        Assert.Contains("could not be written", Errors[1]);
        // Gives a request posted by mistake some frames to arrive before the endpoint is checked
        // for being empty.
        Host.Step(5);
        Assert.True(Server.Received.IsEmpty);
    }
}
