using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Settings;
using Engine.Templates;
using Game.Flow;
using Game.Springs;

namespace Bench;

/// <summary>
/// Making the game's spring pool (500 springs instantiated from the spring template through the game's asset
/// loader and parented, hidden, under the pool) against building 500 bare objects with the same children and
/// mesh renderers in code and parenting them the same way. Each invocation makes one pool, then clears the scene.
/// </summary>
[MemoryDiagnoser]
public class SpringPoolBench
{
    private static readonly float[] RingZ = [0.02f, 0.06f, 0.1f];
    private static readonly Color Steel = Color.TryParseHex("#B9C0CA", out var steel) ? steel : default;
    private static readonly Color Glow = Color.TryParseHex("#1A1D22", out var glow) ? glow : default;

    private string _folder = "";
    private EngineHost _host = null!;
    private AssetHandle<Template> _spring = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-spring-pool-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = _folder,
            AssetRoot = FindGameAssets(),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
        });
        // The template stays parsed, as it does in a running game once the pool has been made.
        _spring = AssetLoader.Current.Load<Template>(Const.Spring);
        if (_spring.Asset is null)
            throw new InvalidOperationException($"{Const.Spring} did not load");
        _ = GameMain.Ins;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _spring.Release();
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>500 springs built by hand: a root and four children with a cylinder renderer each.</summary>
    [Benchmark(Baseline = true)]
    public int BareObjects()
    {
        _ = GameManager.instance;
        var pool = new SceneObject("Pool").Transform;
        for (var i = 0; i < SpringManager.PoolSize; i++)
        {
            var spring = new SceneObject("Spring");
            for (var r = 0; r < RingZ.Length; r++)
                Part(spring, "Ring" + r, new Vector3(0, 0, RingZ[r]), new Vector3(0.15f, 0.012f, 0.15f), Glow);
            Part(spring, "Core", new Vector3(0, 0, 0.06f), new Vector3(0.05f, 0.06f, 0.05f), default);
            spring.Transform.LocalScale = Vector3.Zero;
            spring.Transform.SetParent(pool);
        }
        return Clear();
    }

    /// <summary>The game's pool, made on first use of the spring manager.</summary>
    [Benchmark]
    public int SpringManagerPool() => SpringManager.instance.objectPool.Count + Clear();

    private int Clear()
    {
        var count = _host.Scenes.ActiveScene.RootCount;
        _host.Scenes.LoadNow("Bench");
        return count;
    }

    private static void Part(SceneObject spring, string name, Vector3 position, Vector3 scale, Color emission)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(spring.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.Material.Color = Steel;
        renderer.Material.Emission = emission;
    }

    /// <summary>The repository's game/assets folder, found upwards from the running benchmark.</summary>
    internal static string FindGameAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "game", "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources")))
                return candidate;
        }
        throw new InvalidOperationException($"no game/assets folder above {AppContext.BaseDirectory}");
    }
}
