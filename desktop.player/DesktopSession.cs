using Engine;
using Engine.Raylib;

namespace Desktop;

/// <summary>
/// What the runner plays: it builds the first scene, may add to the window, is called around every frame
/// and may end the run with an exit code of its own.
/// </summary>
public abstract class DesktopSession
{
    /// <summary>Set when the session wants the run to stop after this frame, with this exit code.</summary>
    public int? ExitCode { get; protected set; }

    /// <summary>True while a race is under way (frame statistics of the race are taken then).</summary>
    public virtual bool InRace => false;

    /// <summary>
    /// True when <see cref="Build"/> needs the window (its overlays, fonts, screen size or sound device): it then
    /// runs on the main thread after <see cref="AttachWindow"/>. Otherwise it runs on a worker thread while the
    /// main thread opens the window, and has the engine to itself until it ends.
    /// </summary>
    public virtual bool BuildNeedsWindow => true;

    /// <summary>Builds the first scene into <paramref name="host"/>; in a window, when <see cref="BuildNeedsWindow"/> says.</summary>
    public abstract void Build(EngineHost host);

    /// <summary>Adds the session's overlays to a freshly opened window.</summary>
    public virtual void AttachWindow(RaylibBackend backend, EngineHost host)
    {
    }

    /// <summary>Frees what <see cref="AttachWindow"/> made, while the window is still open.</summary>
    public virtual void DetachWindow()
    {
    }

    /// <summary>Called before each frame, after the window's own input has been fed: scripted input has the last word.</summary>
    public virtual void BeforeFrame(EngineHost host)
    {
    }

    /// <summary>The length to run the next frame with, given the time it took; called right before the frame, after all input is fed.</summary>
    public virtual float FrameSeconds(EngineHost host, float seconds) => seconds;

    /// <summary>Called after each frame with the number of frames run so far.</summary>
    public virtual void AfterFrame(EngineHost host, int framesRun)
    {
    }

    /// <summary>Called once after the last frame, before the host shuts down.</summary>
    public virtual void EndRun(EngineHost host, int framesRun)
    {
    }

    /// <summary>Called once after the host has shut down.</summary>
    public virtual void AfterShutdown()
    {
    }
}
