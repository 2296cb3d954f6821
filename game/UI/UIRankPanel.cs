using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Engine.Web;
using Game.Flow;
using Game.Net;
using OxBasic.Net;
using OxBasic.UI;

namespace Game.UI;

/// <summary>
/// The leaderboard panel, opened from the hall: the top scores, the player's own rank and a nickname field,
/// and a second tab with the verified best times (races the server re-ran before it believed them) of the level
/// last raced, or else the current one.
/// It asks the server when it opens and after a nickname is saved; when the server cannot be reached, refuses
/// or limits the request, it says which, and closing it returns to the hall as before.
/// </summary>
public sealed class UIRankPanel : UIBase
{
    /// <summary>Entries of the top list shown.</summary>
    public const int ShownEntries = 10;

    public const string AskingText = "Asking the server...";
    public const string UnreachableText = "The ranks server cannot be reached right now.";
    public const string BusyText = "The ranks server is busy; try again soon.";
    public const string UnreadableText = "The ranks server's answer was unreadable.";
    public const string OffText = "The leaderboard is off.";
    public const string SavedText = "Nickname saved.";
    public const string BadNickText = "Type a nickname first.";

    /// <summary>What the panel is doing or what went wrong (set in the template).</summary>
    public UIText? statusText;

    /// <summary>The top list, one entry a line (set in the template).</summary>
    public UIText? listText;

    /// <summary>The player's own rank (set in the template).</summary>
    public UIText? ownText;

    /// <summary>Where the nickname is typed (set in the template).</summary>
    public UITextField? nickField;

    /// <summary>Sends the typed nickname (set in the template).</summary>
    public UIButton? saveBtn;

    /// <summary>Closes the panel (set in the template).</summary>
    public UIButton? closeBtn;

    /// <summary>Shows the gold board (set in the template).</summary>
    public UIButton? goldTabBtn;

    /// <summary>Shows the current level's verified times (set in the template).</summary>
    public UIButton? timesTabBtn;

    /// <summary>The times tab's label, which names the level (set in the template).</summary>
    public UIText? timesTabText;

    /// <summary>Colour of the tab that is shown, and of the other one.</summary>
    public static readonly Engine.Color ActiveTab = new(141 / 255f, 107 / 255f, 239 / 255f), IdleTab = new(169 / 255f, 147 / 255f, 230 / 255f);

    private RankConnect? _rank;
    private NetMgr? _net;
    private bool _typingLastFrame;
    private VerifiedTimes? _times;
    private bool _showingTimes;
    private GameRankList? _goldList;

    protected override void OnFirstFrame()
    {
        closeBtn?.OnClick.AddListener(Close);
        goldTabBtn?.OnClick.AddListener(ShowGold);
        timesTabBtn?.OnClick.AddListener(ShowTimes);
        if (timesTabText != null)
            timesTabText.Text = string.Create(CultureInfo.InvariantCulture, $"Level {VerifiedTimes.LevelShown} times");
        Tabs();
        saveBtn?.OnClick.AddListener(SaveNickName);
        nickField?.OnSubmit.AddListener(SaveNickName);
        if (nickField != null)
            nickField.MaxLength = Leaderboard.MaxNickNameLength;
        var root = GameMain.Ins;
        _rank = root.RankConnect;
        if (_rank is null)
        {
            Show(OffText);
            return;
        }
        _net = root.NetMgr;
        _net.ResisterErrorListener(OnError);
        _rank.afterGetResult += OnList;
        _rank.changeNickName += OnNickName;
        if (nickField != null)
            nickField.Text = _rank.nickName ?? string.Empty;
        Ask();
    }

    protected override void OnFrame()
    {
        // Esc while typing only leaves the field (the field sees it); the next Esc closes the panel.
        if (!_typingLastFrame && EngineHost.Current.Loop.Keyboard.WasPressed("Escape"))
        {
            Close();
            return;
        }
        if (_times is not { IsDone: true } times)
            return;
        _times = null;
        if (!_showingTimes)
        {
            times.Dispose();
            return;
        }
        var board = times.Board();
        Show(times.Error is { } error ? TextFor(error) : board is null ? UnreadableText : string.Empty);
        if (listText != null)
            listText.Text = VerifiedTimes.Lines(board, ShownEntries);
        if (ownText != null)
            ownText.Text = VerifiedTimes.Own(board, times.Level);
        times.Dispose();
    }

    protected override void OnLateFrame() => _typingLastFrame = nickField != null && nickField.Focused;

    private void ShowTimes()
    {
        _showingTimes = true;
        Tabs();
        if (_rank is null)
        {
            Show(OffText);
            return;
        }
        Show(AskingText);
        if (listText != null)
            listText.Text = string.Empty;
        if (ownText != null)
            ownText.Text = string.Empty;
        _times?.Dispose();
        _times = new VerifiedTimes(VerifiedTimes.LevelShown);
    }

    private void ShowGold()
    {
        _showingTimes = false;
        Tabs();
        if (_rank is null)
            return;
        OnList(_goldList);
        Ask();
    }

    private void Tabs()
    {
        Paint(goldTabBtn, !_showingTimes);
        Paint(timesTabBtn, _showingTimes);
    }

    private static void Paint(UIButton? tab, bool active)
    {
        if (tab != null && tab.Owner.GetComponent<UIImage>() is { } image)
            image.Color = active ? ActiveTab : IdleTab;
    }

    protected override void OnDestroyed()
    {
        _times?.Dispose();
        _times = null;
        _net?.UnResisterErrorListener(OnError);
        if (_rank is not null)
        {
            _rank.afterGetResult -= OnList;
            _rank.changeNickName -= OnNickName;
        }
        base.OnDestroyed();
    }

    private void Ask()
    {
        Show(AskingText);
        _rank?.SendQuest(RankType.Score);
    }

    private void SaveNickName()
    {
        if (_rank is null || nickField == null)
            return;
        // Saved: typing is over, so the game's keys work again.
        nickField.Focus(false);
        if (!Leaderboard.SetNickName(_rank, nickField.Text))
        {
            Show(BadNickText);
            return;
        }
        Show(AskingText);
    }

    private void OnNickName(string? nick)
    {
        if (nickField != null && !nickField.Focused)
            nickField.Text = nick ?? string.Empty;
        Show(SavedText);
        _rank?.SendQuest(RankType.Score);
    }

    private void OnError(string error) => Show(TextFor(error));

    /// <summary>
    /// The status line for a failed request: a rate limit, a refusal and a server fault each say what happened,
    /// so only a server that gave no answer is called unreachable.
    /// </summary>
    public static string TextFor(string error)
    {
        var status = WebRequest.StatusOfError(error);
        return status switch
        {
            429 => BusyText,
            >= 500 => string.Create(CultureInfo.InvariantCulture, $"The ranks server failed (HTTP {status})."),
            >= 400 => string.Create(CultureInfo.InvariantCulture, $"Refused by the ranks server (HTTP {status})."),
            _ when error.StartsWith(NetMgr.ReplyErrorPrefix, StringComparison.Ordinal) => UnreadableText,
            _ => UnreachableText,
        };
    }

    private void OnList(GameRankList? list)
    {
        _goldList = list;
        if (_showingTimes)
            return;
        if (statusText != null && statusText.Text == AskingText)
            Show(string.Empty);
        if (listText != null)
            listText.Text = Lines(list);
        if (ownText != null)
            ownText.Text = Own(list);
    }

    private void Show(string status)
    {
        if (statusText != null)
            statusText.Text = status;
    }

    /// <summary>The top list as text, one "rank. name  score" a line.</summary>
    public static string Lines(GameRankList? list)
    {
        var entries = list?.list;
        if (entries is null || entries.Count == 0)
            return "No scores yet.";
        var text = new StringBuilder();
        foreach (var entry in entries.Take(ShownEntries))
        {
            if (text.Length > 0)
                text.Append('\n');
            var name = string.IsNullOrWhiteSpace(entry.NickName) ? "(no name)" : entry.NickName;
            text.Append(CultureInfo.InvariantCulture, $"{entry.Rank}. {name}  {entry.Num:0.##}");
        }
        return text.ToString();
    }

    /// <summary>The player's own standing as text.</summary>
    public static string Own(GameRankList? list) =>
        list is null || list.UserRank <= 0
            ? "You: not ranked yet"
            : string.Create(CultureInfo.InvariantCulture, $"You: #{list.UserRank}  {list.UserNum:0.##}");
}
