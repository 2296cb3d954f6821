using Engine;

namespace OxBasic.AD;

/// <summary>
/// The sandbox library's side of one ad object: its pending load request, and the ad on screen with its
/// countdown, reward and close. Calls back into the ad object through the hooks it was given, on the main thread
/// (load answers first travel through the network's worker thread and the dispatcher).
/// </summary>
public sealed class EXTypeADUnit
{
    /// <summary>Show failure text of the sandbox.</summary>
    public const string ShowFailed = "sandbox show failed";

    private readonly ADBase _ad;
    private readonly EXTypeADHooks _hooks;
    private float _answerAt = float.NaN;
    private string? _answer;
    private int _request;
    private float _shownAt;
    private bool _rewarded;
    private bool _leavesEarly;
    private int _creative = -1;

    public EXTypeADUnit(ADBase ad, EXTypeADHooks hooks)
    {
        _ad = ad;
        _hooks = hooks;
    }

    /// <summary>The ad on screen, if any.</summary>
    public EXTypeADView? View { get; private set; }

    /// <summary>Load requests made so far.</summary>
    public int Requests => _request;

    /// <summary>Clicks on the ad so far.</summary>
    public int Clicks { get; private set; }

    private ADMgr_EXTypeAD Mgr => (ADMgr_EXTypeAD)_ad.m_mgr;

    /// <summary>A load request: its outcome is drawn now and answered after the latency, or never.</summary>
    public void RequestLoad()
    {
        _request++;
        _answer = Mgr.DrawLoadOutcome();
        _answerAt = _answer is null ? float.NaN : Clock.RealTimeSinceStartup + MathF.Max(0f, Mgr.Settings.latency);
    }

    /// <summary>Per-frame work: a due load answer goes out, and the full-window ad counts down.</summary>
    public void Update()
    {
        if (!float.IsNaN(_answerAt) && Clock.RealTimeSinceStartup >= _answerAt)
        {
            _answerAt = float.NaN;
            PostAnswer(string.IsNullOrEmpty(_answer) ? null : _answer, _request);
        }
        if (View is null || _ad.ADType is ADType.Banner or ADType.Native)
            return;
        if (!View.IsLive)
        {
            View = null;
            return;
        }
        var settings = Mgr.Settings;
        var watched = Clock.RealTimeSinceStartup - _shownAt;
        if (_ad.ADType == ADType.RewardedVideo)
        {
            if (_leavesEarly && watched >= settings.rewardSeconds * 0.5f)
            {
                Close();
                return;
            }
            if (!_rewarded && watched >= settings.rewardSeconds)
            {
                _rewarded = true;
                _hooks.PlayResult(true);
            }
        }
        View.ShowProgress(watched, settings.rewardSeconds, settings.closeDelay, _rewarded);
    }

    // Apart from Update so that the answer's closure is made only when an answer is due, not every frame.
    private void PostAnswer(string? error, int request) =>
        Mgr.PostFromWorker(() =>
        {
            // The library answers the request it was asked; a newer request has its own answer coming.
            if (request == _request)
                _hooks.LoadOver(error);
        });

    /// <summary>Shows the loaded ad, or reports a failed show.</summary>
    public void Show(Transform? parent)
    {
        if (Mgr.DrawShowFails())
        {
            Hide();
            _hooks.ShowFail(ShowFailed);
            return;
        }
        _creative++;
        var kind = _ad.ADType;
        if (kind is ADType.Banner or ADType.Native && View is { IsLive: true })
        {
            View.ShowCreative(kind, _ad.Id, _creative);
        }
        else
        {
            View?.Destroy();
            var canvas = Mgr.Screen.Canvas.Transform;
            View = kind switch
            {
                ADType.Banner => EXTypeADView.Banner(canvas, _ad.Id, _creative),
                ADType.Native => EXTypeADView.Native(parent is not null && parent.Owner.IsLive() ? parent : canvas, _ad.Id, _creative),
                _ => EXTypeADView.FullWindow(canvas, kind, _ad.Id, _creative),
            };
            View.Body.OnClick.AddListener(() => Clicks++);
            View.CloseButton?.OnClick.AddListener(Close);
            _shownAt = Clock.RealTimeSinceStartup;
            _rewarded = false;
            _leavesEarly = kind == ADType.RewardedVideo && Mgr.DrawLeavesEarly();
            View.ShowProgress(0f, Mgr.Settings.rewardSeconds, Mgr.Settings.closeDelay, false);
        }
        _hooks.Shown();
    }

    /// <summary>The viewer closes the ad: it leaves the screen and the ad object hears the close.</summary>
    public void Close()
    {
        Hide();
        _hooks.Closed();
    }

    /// <summary>Takes the ad off the screen without telling the ad object (its own close or unload).</summary>
    public void Hide()
    {
        View?.Destroy();
        View = null;
    }

    /// <summary>Forgets the pending request: an unloaded ad object gets no answer.</summary>
    public void Cancel()
    {
        _request++;
        _answerAt = float.NaN;
        Hide();
    }
}
