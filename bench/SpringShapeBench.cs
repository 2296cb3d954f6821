using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Settings;
using Game.Flow;
using Game.Runners;
using Game.Springs;

namespace Bench;

/// <summary>
/// Giving the AI runner a stored shape of many points (the springs are laid out, parented under the spring
/// centre, and the previous shape's springs go back to the pool). The cost per point should not grow with the
/// number of points: compare the mean of each size divided by its <see cref="Points"/>.
/// </summary>
[MemoryDiagnoser]
public class SpringShapeBench
{
    private string _folder = "";
    private EngineHost _host = null!;
    private AIInput _runner = null!;
    private List<SpringPointData> _shape = new();

    [Params(1_000, 4_000, 10_000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-spring-shape-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = _folder,
            AssetRoot = SpringPoolBench.FindGameAssets(),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
        });
        _runner = GameManager.instance.CreateGameObj("Resources/Game/AIRunner.prefab")!.GetComponent<AIInput>()!;
        _shape = Enumerable.Range(0, Points)
            .Select(i => new SpringPointData(Vector3.Normalize(new Vector3(MathF.Cos(i * 0.01f), MathF.Sin(i * 0.01f), 0f)), 0.5f))
            .ToList();
        // Fill the pool once, so that every measured call recycles and reuses springs as a race does.
        _runner.UpdateSpringData(_shape, 1f, 1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public int ReplaceShape()
    {
        _runner.UpdateSpringData(_shape, 1f, 1f);
        return _runner.springObjs.Count;
    }
}
