using System.Numerics;
using Engine;
using Engine.Templates;
using Game.Flow;
using Game.Prefs;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// Plays one level headless as the desktop's unattended race does, on a host of its own: the start scene, the
/// stroke drawn through the pointer once the drawing panel is open, every frame through the tape recorder;
/// returns the race's tape once its result panel shows, or null when it has not within the frame limit.
/// </summary>
public static class TapedRace
{
    public static RaceTape? Play(string assetRoot, int level, IReadOnlyList<Vector2> stroke, float frameSeconds = 1f / 60f, int maxFrames = 60 * 300)
    {
        using var race = new RaceHost(assetRoot);
        var host = race.Host;
        PlayerPrefsManager.currentLevel.value = level;
        RaceControls.PauseOnFocusLoss = false;
        if (!host.Scenes.LoadFile(TapeReplay.StartScene))
            return null;
        var recorder = new TapeRecorder();
        var driver = new StrokeDriver(stroke);
        for (var i = 0; i < maxFrames && recorder.Last is null; i++)
        {
            driver.FeedNext(host.Loop.Pointer);
            host.RunFrame(recorder.BeforeFrame(host, frameSeconds));
            recorder.AfterFrame(host);
        }
        return recorder.Last;
    }
}
