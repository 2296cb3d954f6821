using System.Reflection;
using Engine;
using Engine.Logging;
using Engine.Templates;
using Engine.Testing;
using Game.Flow;
using Game.Runners;

namespace Fuzz;

/// <summary>
/// A headless engine on a private copy of the game's assets, so that inputs can be written next to the real
/// files they name. Counts the exceptions the engine caught and logged while an input ran.
/// </summary>
public sealed class FuzzWorld : IDisposable
{
    private readonly string _assets;
    private readonly IDisposable _listening;
    private AIInput? _runner;
    private int _files;

    public FuzzWorld()
    {
        // A supervisor names a folder of its own, and removes it after workers it had to kill.
        var parent = Environment.GetEnvironmentVariable(TempVariable) is { Length: > 0 } given ? given : Path.GetTempPath();
        _assets = Path.Combine(parent, "fuzz-assets-" + Guid.NewGuid().ToString("N"));
        CopyFolder(GameAssets, _assets);
        Host = new TestHost(0.02f, assetRoot: _assets);
        Screen.SetSize(540, 960);
        _listening = EngineLog.Listen(OnMessage);
        StartGame();
    }

    /// <summary>The environment variable naming the folder that the asset copies go under.</summary>
    public const string TempVariable = "FUZZ_TEMP";

    /// <summary>The repository's game/assets folder.</summary>
    public static string GameAssets { get; } = FindGameAssets();

    public TestHost Host { get; }

    /// <summary>Exceptions the engine caught and logged since the last <see cref="TakeCaughtExceptions"/>.</summary>
    public List<string> CaughtExceptions { get; } = new();

    /// <summary>The computer's runner, made on first use, that stored shapes are given to.</summary>
    public AIInput Runner => _runner != null ? _runner : _runner = MakeRunner();

    /// <summary>Writes <paramref name="text"/> under a fresh asset path ending in <paramref name="extension"/>; returns that path.</summary>
    public string WriteInput(string extension, string text)
    {
        var path = $"Resources/Fuzz/input{_files++}{extension}";
        var full = Path.Combine(_assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return path;
    }

    /// <summary>The file system path of an asset path.</summary>
    public string FullPath(string assetPath) => Path.Combine(_assets, assetPath);

    /// <summary>The caught exceptions so far, cleared.</summary>
    public List<string> TakeCaughtExceptions()
    {
        var taken = new List<string>(CaughtExceptions);
        CaughtExceptions.Clear();
        return taken;
    }

    public void Dispose()
    {
        _listening.Dispose();
        Host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Starts the game as the player program does (the start scene: UI root, cameras, the first level), then
    /// takes the level away, so that inputs meet the UI and the game managers they meet in a run.
    /// </summary>
    private void StartGame()
    {
        if (!Host.Host.Scenes.LoadFile("Resources/Scenes/Start.scene"))
            throw new InvalidOperationException("the start scene does not load");
        Host.Step(3);
        var manager = GameManager.instance;
        if (manager.gameScene != null)
            SceneObject.Destroy(manager.gameScene.Owner);
        manager.gameScene = null;
        Host.Step(1);
    }

    private AIInput MakeRunner()
    {
        var obj = GameManager.instance.CreateGameObj("Resources/Game/AIRunner.prefab")
            ?? throw new InvalidOperationException("the AI runner template does not load");
        Host.Step(2);
        return obj.GetComponent<AIInput>() ?? throw new InvalidOperationException("the AI runner has no AIInput");
    }

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        if (severity == LogSeverity.Exception)
            CaughtExceptions.Add(Environment.GetEnvironmentVariable("FUZZ_TRACES") is "1" ? message + " at " + stackTrace : message);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string FindGameAssets()
    {
        var recorded = typeof(FuzzWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameAssets")?.Value;
        if (recorded is not null && Directory.Exists(recorded))
            return recorded;
        throw new DirectoryNotFoundException($"game/assets not found (recorded path: {recorded ?? "none"})");
    }
}
