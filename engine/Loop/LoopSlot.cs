namespace Engine;

/// <summary>
/// The fixed place of each loop system in every phase of the frame: systems run in this order, whichever was
/// added first, so the desktop, tests, tools and a headless re-run all step the same way.
/// </summary>
public enum LoopSlot
{
    /// <summary>Calls queued for the main thread by other threads.</summary>
    Dispatch,

    /// <summary>Web transfers: finished requests hand their results over.</summary>
    Network,

    /// <summary>Game-time timers.</summary>
    Timers,

    /// <summary>Reactive work items that run once per frame.</summary>
    Reactive,

    /// <summary>Tweens playing on their own.</summary>
    Tweens,

    /// <summary>The physics world.</summary>
    Physics,

    /// <summary>Asynchronous asset loads finishing.</summary>
    Assets,

    /// <summary>The UI: pointer routing and layout.</summary>
    UI,

    /// <summary>Virtual cameras placing the real ones.</summary>
    Cameras,

    /// <summary>Systems added by programs and tests, in the order they were added, after the engine's own.</summary>
    Custom,

    /// <summary>Probes that measure the other systems; always last.</summary>
    Diagnostics,
}
