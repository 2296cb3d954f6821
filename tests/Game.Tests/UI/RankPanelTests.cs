/*
 * Drives the leaderboard panel from the hall as a player would, with clicks and keys, against a
 * studio server started in the same process. Start points the static GameConst overrides at a
 * server and then builds the game; OpenRanks clicks the hall's button and returns the panel; Wait
 * runs frames until an answer has changed the panel's text. Failure cases swap the address for a
 * wrong path, a rate-limited server or a port with no listener. DisposeAsync clears the overrides
 * again, since they would outlive the test.
 */
using Engine.Settings;
using Game.Flow;
using Game.Net;
using Game.Sound;
using Game.Tests.Support;
using Game.UI;
using OxBasic.Net;
using Server;

namespace Game.Tests.UI;

/// <summary>The hall's Ranks button and the leaderboard panel, played through pointer and keyboard input against the real studio server.</summary>
public sealed class RankPanelTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a fresh instance, so every
    /// test gets its own server.
    /// </summary>
    private StudioServer _server = null!;

    public async Task InitializeAsync() => _server = await StudioServer.StartAsync(new StudioServerOptions());

    public async Task DisposeAsync()
    {
        // The overrides are static: left set, they would point later tests at a server that has
        // been shut down.
        GameConst.Reset();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The overrides must be in place before PanelGame is constructed, because its constructor
    /// loads the start scene and runs the first frames. A null server means this test's own one.
    /// </summary>
    private PanelGame Start(bool leaderboard, string? server = null)
    {
        GameConst.ServerOverride = server ?? _server.BaseAddress.AbsoluteUri;
        GameConst.LeaderboardOverride = leaderboard;
        return new PanelGame();
    }

    /// <summary>
    /// Needs the leaderboard switched on, as the button is inactive otherwise. The click takes two
    /// frames, after which the panel must already be open.
    /// </summary>
    private static UIRankPanel OpenRanks(PanelGame game)
    {
        game.Click(game.HallPanel!.ranksBtn!);
        return Assert.IsType<UIRankPanel>(game.UI.GetUIByPath(Const.UIRankPanel));
    }

    /// <summary>
    /// Runs frames with nothing extra to do in each, and returns whether the condition came true.
    /// Callers pass the status text as the failure message; arguments are evaluated left to right,
    /// so it is read after the wait and shows the panel's last state.
    /// </summary>
    private static bool Wait(PanelGame game, Func<bool> condition) => ServerStanding.Until(game.Host, () => { }, condition);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hall_offers_Ranks_only_with_the_leaderboard_on(bool on)
    {
        using var game = Start(on);

        Assert.Equal(on, game.HallPanel!.ranksBtn!.Owner.ActiveSelf);
        Assert.Equal(on, GameMain.Ins.RankConnect is not null);
    }

    [Fact]
    public void The_panel_lists_the_scores_and_a_typed_nickname_is_saved_and_shown()
    {
        using var game = Start(true);
        GameMain.Ins.RankConnect!.SendRequest(77f, RankType.Score);
        // Waiting until the server reports the rank ensures the score is stored before the panel
        // asks for the list.
        Assert.Equal(1, ServerStanding.WaitForRank(game.Host, _server.StatisticsUrl)?.UserRank);

        var panel = OpenRanks(game);
        Assert.True(Wait(game, () => panel.listText!.Text.Contains("77")), panel.statusText!.Text);
        Assert.Equal("You: #1  77", panel.ownText!.Text);

        // Nothing has been typed yet, so saving is turned down; the text is checked right after
        // the click, without waiting for the server.
        game.Click(panel.saveBtn!);
        Assert.Equal(UIRankPanel.BadNickText, panel.statusText!.Text);
        var field = PanelGame.CentreOf(panel.nickField!.Owner);
        game.Frame(field, true);
        game.Frame(field, false);
        // R and M are also the retry and mute keys: typed into the field they are letters only.
        var keyboard = game.Host.Host.Loop.Keyboard;
        // Remembered to prove below that neither shortcut fired: a retry would replace the scene
        // object, a mute would flip the sound flag.
        var level = game.Manager.gameScene;
        var sound = GameSounds.SoundOn;
        // Typed characters and key states are fed separately, so both are needed to imitate real
        // typing: the text fills the field, the key states are what the shortcuts could react to.
        keyboard.FeedText("Mr");
        keyboard.Feed("M", true);
        keyboard.Feed("R", true);
        game.Host.Step();
        keyboard.Feed("M", false);
        keyboard.Feed("R", false);
        // Enter comes a frame after the letters and submits the nickname without the Save button.
        keyboard.Feed("Enter", true);
        game.Host.Step();
        keyboard.Feed("Enter", false);

        // The new name shows up in the first row only after the server round trip, hence the wait.
        Assert.True(Wait(game, () => panel.listText!.Text.StartsWith("1. Mr  77", StringComparison.Ordinal)), panel.statusText.Text);
        Assert.Equal(UIRankPanel.SavedText, panel.statusText.Text);
        Assert.Equal("Mr", SettingsStore.Current.GetString(Leaderboard.NickNameKey));
        Assert.Same(level, game.Manager.gameScene);
        Assert.Equal(sound, GameSounds.SoundOn);
    }

    [Fact]
    public void A_server_that_refuses_the_request_is_not_called_unreachable()
    {
        // The statistics path under an address the server does not serve: it answers 404.
        using var game = Start(true, _server.BaseAddress.AbsoluteUri + "elsewhere");

        var panel = OpenRanks(game);
        // Any final text ends the wait, not just the expected one, so a wrong message is reported
        // by the next assertion instead of as a time-out.
        Assert.True(Wait(game, () => panel.statusText!.Text is not ("" or UIRankPanel.AskingText)), panel.statusText!.Text);
        Assert.Equal("Refused by the ranks server (HTTP 404).", panel.statusText.Text);
    }

    [Fact]
    public void The_times_tab_is_of_the_level_last_raced_when_the_hall_has_moved_on()
    {
        using var game = Start(true);
        Assert.Equal(1, VerifiedTimes.LevelShown);
        // A won race of level 3 went to the server; the hall is on level 4 now.
        VerifiedTimes.Sent(3);
        Game.Prefs.PlayerPrefsManager.currentLevel.value = 4;

        var panel = OpenRanks(game);
        game.Host.Step();
        Assert.Equal("Level 3 times", panel.timesTabText!.Text);
        game.Click(panel.timesTabBtn!);
        // The prefix matches whichever standing arrives, and the exact text is compared
        // afterwards.
        Assert.True(Wait(game, () => panel.ownText!.Text.StartsWith("You:", StringComparison.Ordinal)), panel.statusText!.Text);
        Assert.Equal("You: no verified win of level 3 yet", panel.ownText!.Text);
    }

    [Fact]
    public async Task A_rate_limited_request_says_the_server_is_busy()
    {
        var options = new StudioServerOptions();
        // One permit per 600 seconds: once the request below has used it, none comes back while
        // the test runs, so the panel's own request is rejected.
        options.Settings["RateLimits:PermitsPerAddress"] = "1";
        options.Settings["RateLimits:WindowSeconds"] = "600";
        await using var limited = await StudioServer.StartAsync(options);
        // The one permit of this address goes to another endpoint first.
        using (var http = new HttpClient())
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(limited.BaseAddress, "nothing-here"))).StatusCode);

        using var game = Start(true, limited.BaseAddress.AbsoluteUri);
        var panel = OpenRanks(game);
        Assert.True(Wait(game, () => panel.statusText!.Text is not ("" or UIRankPanel.AskingText)), panel.statusText!.Text);
        Assert.Equal(UIRankPanel.BusyText, panel.statusText.Text);
    }

    /// <summary>
    /// The status code picks the line: 429 is busy, 400 a refusal, 503 a server failure. The 4290
    /// row guards against matching only the first digits; it must fall through to the unreachable
    /// line.
    /// </summary>
    [Theory]
    [InlineData("HTTP 429 Too Many Requests", UIRankPanel.BusyText)]
    [InlineData("HTTP 400 Bad Request", "Refused by the ranks server (HTTP 400).")]
    [InlineData("HTTP 503", "The ranks server failed (HTTP 503).")]
    [InlineData("reply of 2 bytes is too short to carry a message key", UIRankPanel.UnreadableText)]
    [InlineData("cannot connect: Connection refused (127.0.0.1:1)", UIRankPanel.UnreachableText)]
    [InlineData("time-out or abort: no complete answer from http://127.0.0.1:1/", UIRankPanel.UnreachableText)]
    [InlineData("HTTP 4290 odd", UIRankPanel.UnreachableText)]
    public void Each_kind_of_failure_has_its_own_line(string error, string expected) =>
        Assert.Equal(expected, UIRankPanel.TextFor(error));

    [Fact]
    public void Without_a_reachable_server_the_panel_says_so_and_closing_it_returns_to_the_hall()
    {
        // Nothing is expected to listen on port 1, so the connection attempt itself fails and no
        // HTTP status exists.
        using var game = Start(true, "http://127.0.0.1:1");

        var panel = OpenRanks(game);
        Assert.True(Wait(game, () => panel.statusText!.Text == UIRankPanel.UnreachableText), panel.statusText!.Text);
        game.Click(panel.closeBtn!);
        game.Host.Step();

        Assert.Null(game.UI.GetUIByPath(Const.UIRankPanel));
        Assert.NotNull(game.HallPanel);
        Assert.NotNull(game.DrawingPanel);
        Assert.Equal(GameState.Hall, game.State);
    }

    [Fact]
    public void The_panel_keeps_clear_of_the_speaker_Save_lets_go_of_the_keyboard_and_Esc_closes_it()
    {
        using var game = Start(true, "http://127.0.0.1:1");
        var panel = OpenRanks(game);
        // The close button's parent is the card, the visible frame of the panel.
        var card = panel.closeBtn!.Owner.Transform.Parent!.Owner;
        var speaker = game.HallPanel!.soundBtn!.Owner;
        Span<System.Numerics.Vector2> a = stackalloc System.Numerics.Vector2[4];
        Span<System.Numerics.Vector2> b = stackalloc System.Numerics.Vector2[4];
        Assert.True(card.GetComponent<Engine.UI.UIRect>()!.GetScreenCorners(a));
        Assert.True(speaker.GetComponent<Engine.UI.UIRect>()!.GetScreenCorners(b));
        // Screen Y grows upwards: corner 1 is at the card's top and corner 0 at the button's
        // bottom, so the card must end strictly below the button.
        Assert.True(a[1].Y < b[0].Y, $"the card's top {a[1].Y} reaches the speaker button's bottom {b[0].Y}");

        var keyboard = game.Host.Host.Loop.Keyboard;
        var field = PanelGame.CentreOf(panel.nickField!.Owner);
        game.Frame(field, true);
        game.Frame(field, false);
        keyboard.FeedText("Zed");
        game.Host.Step();
        game.Click(panel.saveBtn!);
        Assert.False(panel.nickField.Focused);
        // Checked on the keyboard as well as the field: while text focus is held, Esc would go to
        // the field and not to the panel.
        Assert.Null(keyboard.TextFocus);

        // Esc in the field only leaves it; with the keyboard free, Esc closes the panel and does not pause.
        game.Frame(field, true);
        game.Frame(field, false);
        Assert.True(panel.nickField.Focused);
        keyboard.FeedPress("Escape");
        game.Host.Step(2);
        Assert.False(panel.nickField.Focused);
        Assert.NotNull(game.UI.GetUIByPath(Const.UIRankPanel));
        keyboard.FeedPress("Escape");
        game.Host.Step(2);
        Assert.Null(game.UI.GetUIByPath(Const.UIRankPanel));
        Assert.False(RaceControls.IsPaused);
        Assert.NotNull(game.HallPanel);
    }
}
