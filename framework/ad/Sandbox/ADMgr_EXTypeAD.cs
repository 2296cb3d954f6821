namespace OxBasic.AD;

/// <summary>
/// Manager of the sandbox network, a stand-in for a real network's library: it answers loads after a latency
/// from a worker thread, fails, leaves loads unanswered and duplicates callbacks as its asset says, and shows
/// its ads in the window through the UI toolkit. Its choices come from a generator seeded by the asset.
/// </summary>
public class ADMgr_EXTypeAD : ADMgr
{
    /// <summary>Answer of a load that brought no ad.</summary>
    public const string NoFill = "no fill";

    /// <summary>The simulated library's settings; defaults when the asset is missing.</summary>
    public EXTypeADConfig Settings => adconfig as EXTypeADConfig ?? s_defaults;

    private static readonly EXTypeADConfig s_defaults = new();
    private Random _random = new(1);

    /// <summary>Number of load answers handed to the main thread so far (duplicates included).</summary>
    public int AnswersPosted { get; private set; }

    /// <summary>Where the sandbox draws its ads.</summary>
    public EXTypeADScreen Screen { get; } = new();

    protected override void OnInit()
    {
        base.OnInit();
        _random = new Random(Settings.seed);
    }

    /// <summary>Removes the sandbox's window objects with the ad objects.</summary>
    public override void Clear()
    {
        base.Clear();
        Screen.Destroy();
    }

    /// <summary>Draws the outcome of a load request: null for "never answered", "" for an ad, else the failure.</summary>
    internal string? DrawLoadOutcome()
    {
        var s = Settings;
        if (_random.NextSingle() < s.noAnswerRate)
            return null;
        return _random.NextSingle() < s.fillRate ? "" : NoFill;
    }

    /// <summary>Draws whether a show fails.</summary>
    internal bool DrawShowFails() => _random.NextSingle() < Settings.showFailRate;

    /// <summary>Draws whether a rewarded viewer leaves before the reward.</summary>
    internal bool DrawLeavesEarly() => _random.NextSingle() < Settings.leaveEarlyRate;

    /// <summary>
    /// Delivers a load answer the way a network library does, from a thread of its own through the main-thread
    /// dispatcher. The sandbox waits for its thread to hand the answer over, so a run repeats frame for frame.
    /// </summary>
    internal void PostFromWorker(Action answer)
    {
        var times = Settings.duplicateCallbacks ? 2 : 1;
        var dispatcher = MSynchronizationContext.Instance;
        var handedOver = EXTypeADLibraryThread.Run(() =>
        {
            for (var i = 0; i < times; i++)
                dispatcher.Post(static a => ((Action)a!)(), answer);
        }, TimeSpan.FromSeconds(10));
        if (!handedOver)
            XDebug.LogError("EXTypeAD library thread did not hand over its answer", LogHelper.SYS);
        AnswersPosted += times;
    }
}
