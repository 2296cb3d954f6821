/*
 * Compares the cost of copying a loaded template with that of building the same object tree by
 * hand. Setup writes the JSON prefab to a temporary asset folder, starts an engine host on it and
 * loads the template once, so parsing stays out of the measured time. Each benchmark then adds 500
 * trees to the active scene and ends in Clear, which both sides pay for alike. The JSON and the
 * Build method describe one tree twice, so a change to either has to be made in the other or the
 * comparison loses its meaning.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Settings;
using Engine.Templates;

namespace Bench;

/// <summary>
/// Instantiating a template of ten objects with eight components and internal references, against building the
/// same tree in code (new objects, parenting, components, field values). Each invocation makes 500 copies and
/// then clears the scene; figures are per copy.
/// </summary>
[MemoryDiagnoser]
public class TemplateInstantiateBench
{
    /// <summary>
    /// Also given as OperationsPerInvoke, by which BenchmarkDotNet divides each invocation's time,
    /// so the loops must run exactly this often for the per-copy figures to hold.
    /// </summary>
    private const int Copies = 500;

    /// <summary>
    /// The component types and their keys carry the names of the nested classes and their public
    /// fields, so a rename there has to be repeated here. References are paths from the root, as in
    /// "Body/Head", and not from the object that holds them.
    /// </summary>
    private const string RunnerJson = """
        {
          "name": "Runner", "tag": "Player", "layer": "Character",
          "components": [ { "type": "BenchRunner", "speed": 4.5, "jump": 2, "head": { "ref": "Body/Head" },
                            "centre": { "ref": "Springs" }, "shape": { "label": "start", "points": [[0, 0, 1], [1, 0, 0]] } } ],
          "children": [
            { "name": "Body", "position": [0, 0.5, 0], "components": [ { "type": "BenchShape", "size": [1, 1, 1], "tint": "#FF8800" } ],
              "children": [
                { "name": "Head", "position": [0, 0.8, 0], "components": [ { "type": "BenchShape", "size": [0.5, 0.5, 0.5] } ] },
                { "name": "ArmL", "position": [-0.6, 0.2, 0] },
                { "name": "ArmR", "position": [0.6, 0.2, 0] } ] },
            { "name": "Springs", "components": [ { "type": "BenchSprings",
                "springs": [ { "ref": "Springs/S1" }, { "ref": "Springs/S2" }, { "ref": "Springs/S3" }, { "ref": "Springs/S4" } ] } ],
              "children": [
                { "name": "S1", "position": [0, 0, 1], "components": [ { "type": "BenchSpring", "stiffness": 10, "runner": { "ref": "" } } ] },
                { "name": "S2", "position": [1, 0, 0], "components": [ { "type": "BenchSpring", "stiffness": 11, "runner": { "ref": "" } } ] },
                { "name": "S3", "position": [0, 0, -1], "components": [ { "type": "BenchSpring", "stiffness": 12, "runner": { "ref": "" } } ] },
                { "name": "S4", "position": [-1, 0, 0], "components": [ { "type": "BenchSpring", "stiffness": 13, "runner": { "ref": "" } } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Local positions of S1 to S4, in the order of the JSON; Build takes both the name and the
    /// stiffness from the index.
    /// </summary>
    private static readonly Vector3[] SpringPositions = [new(0, 0, 1), new(1, 0, 0), new(0, 0, -1), new(-1, 0, 0)];

    private string _folder = "";
    private EngineHost _host = null!;
    /// <summary>
    /// Held from Setup until Cleanup, so that the template stays referenced while the benchmarks
    /// run.
    /// </summary>
    private AssetHandle<Template> _handle = null!;
    private Template _template = null!;
    private int _layer;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes that run side by side out of each other's
        // folder.
        _folder = Path.Combine(Path.GetTempPath(), "bench-template-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_folder, "assets", "Resources", "Game"));
        // The prefab has to be on disk before the load below, which names it relative to the asset
        // root, the "assets" subfolder.
        File.WriteAllText(Path.Combine(_folder, "assets", "Resources", "Game", "Runner.prefab"), RunnerJson);
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = _folder,
            AssetRoot = Path.Combine(_folder, "assets"),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
            LogToStandardError = true,
        });
        _handle = AssetLoader.Current.Load<Template>("Resources/Game/Runner.prefab");
        // Stops the run here if the asset is null, instead of letting a benchmark fail later on a
        // missing template.
        _template = _handle.Asset ?? throw new InvalidOperationException("The benchmark template did not load.");
        // Looked up once, so that Build assigns a ready number and its time holds no search by
        // layer name.
        _layer = Layers.GetOrAdd("Character");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The handle goes back while the host still exists, and the folder is deleted last, once
        // the host that used it is disposed.
        _handle.Release();
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>Builds the tree by hand, as code without templates would.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Copies)]
    public int BuildInCode()
    {
        for (var i = 0; i < Copies; i++)
            Build();
        return Clear();
    }

    /// <summary>Copies the template's prototype.</summary>
    [Benchmark(OperationsPerInvoke = Copies)]
    public int InstantiateTemplate()
    {
        for (var i = 0; i < Copies; i++)
            _template.Instantiate();
        return Clear();
    }

    /// <summary>
    /// Empties the scene between invocations, so that trees do not pile up and slow later ones. The
    /// count is read before the load replaces the scene, and returning it gives BenchmarkDotNet a
    /// result that depends on the work.
    /// </summary>
    private int Clear()
    {
        var count = _host.Scenes.ActiveScene.RootCount;
        _host.Scenes.LoadNow("Bench");
        return count;
    }

    private void Build()
    {
        var root = new SceneObject("Runner") { Tag = "Player", Layer = _layer };
        var body = Child("Body", root, new Vector3(0, 0.5f, 0));
        var head = Child("Head", body, new Vector3(0, 0.8f, 0));
        Child("ArmL", body, new Vector3(-0.6f, 0.2f, 0));
        Child("ArmR", body, new Vector3(0.6f, 0.2f, 0));
        var springsObj = Child("Springs", root, Vector3.Zero);

        // Components come after the objects, because the runner's fields point at the head and the
        // spring centre, which must exist by then.
        var runner = root.AddComponent<BenchRunner>();
        runner.speed = 4.5f;
        runner.jump = 2;
        runner.head = head.Transform;
        runner.centre = springsObj;
        runner.shape = new BenchShapeData { label = "start", points = [new Vector3(0, 0, 1), new Vector3(1, 0, 0)] };
        var bodyShape = body.AddComponent<BenchShape>();
        bodyShape.size = Vector3.One;
        // Matches #FF8800 in the JSON: 0x88 is 136, and 136 / 255 is about 0.533. The head's tint
        // is left at its default on both sides.
        bodyShape.tint = new Color(1f, 0.533f, 0f);
        head.AddComponent<BenchShape>().size = new Vector3(0.5f);

        var springs = springsObj.AddComponent<BenchSprings>();
        for (var i = 0; i < SpringPositions.Length; i++)
        {
            var s = Child("S" + (i + 1), springsObj, SpringPositions[i]);
            var spring = s.AddComponent<BenchSpring>();
            // Gives 10, 11, 12 and 13 for S1 to S4, as in the JSON.
            spring.stiffness = 10 + i;
            spring.runner = runner;
            springs.springs.Add(s.Transform);
        }
    }

    /// <summary>
    /// Sets the position after parenting, so that it counts as an offset from the parent: Head at
    /// 0.8 under Body at 0.5 ends up 1.3 above the root.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent, Vector3 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    private sealed class BenchShapeData
    {
        public string label = "";
        public List<Vector3> points = new();
    }

    private sealed class BenchRunner : ScriptComponent
    {
        public float speed;
        public int jump;
        public Transform? head;
        public SceneObject? centre;
        public BenchShapeData? shape;

        /// <summary>
        /// Moves by speed units per second along Z: at 4.5 and a frame of 1/60 s that is 0.075.
        /// </summary>
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(0, 0, speed * Clock.DeltaTime);
    }

    private sealed class BenchShape : Component
    {
        public Vector3 size;
        public Color tint = Color.White;
    }

    private sealed class BenchSprings : Component
    {
        public List<Transform> springs = new();
    }

    private sealed class BenchSpring : Component
    {
        public float stiffness;
        public BenchRunner? runner;
    }
}
