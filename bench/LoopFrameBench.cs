using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Settings;

namespace Bench;

/// <summary>One frame of the player loop with 1,000 objects, each holding one script that moves its object.</summary>
[MemoryDiagnoser]
public class LoopFrameBench
{
    private EngineHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "bench-loop"),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
            LogToStandardError = false,
        });
        for (var i = 0; i < Objects; i++)
            new SceneObject("O" + i).AddComponent<Mover>();
        for (var i = 0; i < 10; i++)
            _host.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One 1/60 s frame: the first-frame check, about one physics step, frame and late work.</summary>
    [Benchmark]
    public void Frame() => _host.RunFrame(1f / 60f);

    private sealed class Mover : ScriptComponent
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(0, 0, Clock.DeltaTime);
    }
}
