using System.Numerics;
using Engine.Settings;

namespace Engine.Testing;

/// <summary>
/// A windowless engine for tests: a fixed frame time, real time that the test moves, an in-memory
/// settings store unless asked for the SQLite one, and a temporary data folder deleted on dispose.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>Frame time used when none is given: 60 frames a second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    public TestHost(float frameTime = DefaultFrameTime, bool sqliteSettings = false, string? assetRoot = null, int seed = 12345)
    {
        FrameTime = frameTime;
        DataFolder = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        AssetRoot = assetRoot ?? Path.Combine(DataFolder, "assets");
        Directory.CreateDirectory(AssetRoot);
        Host = new EngineHost(new EngineOptions
        {
            DataFolder = DataFolder,
            AssetRoot = AssetRoot,
            RealClock = RealClock,
            Settings = sqliteSettings ? null : new MemorySettingsStore(),
            Seed = seed,
            LogToStandardError = false,
            LogToFile = true,
        });
    }

    public EngineHost Host { get; }

    public ManualClock RealClock { get; } = new();

    public float FrameTime { get; set; }

    /// <summary>A fresh folder for this test; removed on dispose.</summary>
    public string DataFolder { get; }

    /// <summary>Folder that asset paths resolve against.</summary>
    public string AssetRoot { get; }

    /// <summary>Runs <paramref name="frames"/> frames, moving real time along with game time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RealClock.Advance(FrameTime);
            Host.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the pointer to <paramref name="position"/> for the next frame, pressed or not.</summary>
    public void Pointer(Vector2 position, bool down) => Host.Loop.Pointer.Feed(position, down);

    /// <summary>Presses at <paramref name="from"/>, drags through evenly spaced points to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Pointer(from, true);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step();
        }
        Pointer(to, false);
        Step();
    }

    /// <summary>Writes a file under the asset root, making folders as needed.</summary>
    public string WriteAsset(string relativePath, string text)
    {
        var full = Path.Combine(AssetRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
