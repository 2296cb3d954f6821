using Engine;
using Engine.Templates;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;
using Game.Races;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Game.Tests.Tapes;

/// <summary>
/// A game played as the desktop plays it, headless: the start scene, frames of uneven length as a window
/// gives them, strokes drawn through the pointer, and every race taped by the recorder.
/// </summary>
internal sealed class TapedSession : IDisposable
{
    private readonly Random _jitter;

    public TapedSession(int level, int jitterSeed = 1)
    {
        _jitter = new Random(jitterSeed);
        Host = new TestHost(assetRoot: Support.GameAssets.Root);
        PlayerPrefsManager.currentLevel.value = level;
        RaceControls.PauseOnFocusLoss = true;
        Assert.True(Host.Host.Scenes.LoadFile(TapeReplay.StartScene));
    }

    public TestHost Host { get; }

    public TapeRecorder Recorder { get; } = new();

    /// <summary>Draws <paramref name="stroke"/> once the drawing panel is open and plays until the next tape ends; the tape.</summary>
    /// <param name="during">Called before each frame with the frame's number, to add input of its own.</param>
    public RaceTape Race(string stroke, int maxFrames = 60 * 240, Action<int>? during = null)
    {
        var driver = new StrokeDriver(CanonicalStroke.Points(stroke)!);
        var before = Recorder.Last;
        for (var i = 0; i < maxFrames; i++)
        {
            driver.FeedNext(Host.Host.Loop.Pointer);
            during?.Invoke(i);
            Frame();
            if (!ReferenceEquals(Recorder.Last, before))
                return Recorder.Last!;
        }
        throw new InvalidOperationException($"no tape ended within {maxFrames} frames");
    }

    /// <summary>Presses <paramref name="key"/> as a window does (a queued press, then held for a few frames), then lets it go.</summary>
    public void Press(string key)
    {
        Host.Host.Loop.Keyboard.FeedPress(key);
        Host.Host.Loop.Keyboard.Feed(key, true);
        for (var i = 0; i < 4; i++)
            Frame();
        Host.Host.Loop.Keyboard.Feed(key, false);
        Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void Idle(float seconds)
    {
        var start = Clock.UnscaledTime;
        while (Clock.UnscaledTime - start < seconds)
            Frame();
    }

    // A window's frames: mostly 1/60 s with a few milliseconds of jitter, now and then a long one.
    private void Frame()
    {
        var seconds = _jitter.Next(50) == 0 ? 0.05f + (float)_jitter.NextDouble() * 0.1f : 1f / 60f + ((float)_jitter.NextDouble() - 0.5f) * 0.006f;
        Host.Host.RunFrame(Recorder.BeforeFrame(Host.Host, seconds));
        Recorder.AfterFrame(Host.Host);
    }

    public void Dispose() => Host.Dispose();
}
