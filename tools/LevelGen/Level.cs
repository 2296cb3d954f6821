using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>One level being laid out: its course, the AI's stored shapes and where the runners start and finish.</summary>
internal sealed class Level
{
    public const string ShapeFolder = "Resources/Game/Shapes";

    public Level(int number)
    {
        Number = number;
        Name = $"Level{number:00}";
        Course.Flat(7f);
    }

    public int Number { get; }

    public string Name { get; }

    public Course Course { get; } = new();

    /// <summary>The stored shapes this level uses, by asset path.</summary>
    public Dictionary<string, JsonObject> ShapeFiles { get; } = new();

    /// <summary>Asset path of a stored ellipse shape of this level (made once per name).</summary>
    public string Shape(string name, float forward, float up)
    {
        var path = $"{ShapeFolder}/{Name}-{name}.json";
        ShapeFiles.TryAdd(path, Shapes.Ellipse(forward, up));
        return path;
    }

    /// <summary>A spring gate in the AI's lane <paramref name="ahead"/> metres from the course's end so far.</summary>
    public Level Gate(float ahead, string name, float forward, float up)
    {
        Course.Gate(Course.Z + ahead, Shape(name, forward, up));
        return this;
    }

    /// <summary>The level template: course, pickups, props, both runners, finish, camera target and cameras.</summary>
    public JsonObject Build(string aiStartShape, float runout = 22f)
    {
        var finishZ = Course.Z;
        var finishY = Course.Y;
        Course.Flat(runout);
        var start = new Vector3(0, 0, 0);
        var root = new Node(Name)
            .With("GameScene", new JsonObject
            {
                ["overObj"] = Json.Ref("Finish"),
                ["cV1"] = Json.Ref("Cameras/RaceCamera"),
                ["cV2"] = Json.Ref("Cameras/FinishCamera"),
            })
            .Add(Course.Build(Course.Z))
            .Add(Course.Pickups())
            .Add(Course.Props())
            .Add(Runner.Player(start with { X = Course.PlayerLane }))
            .Add(Runner.Ai(start with { X = Course.AiLane }, aiStartShape))
            .Add(Pieces.Finish(finishZ, finishY, Course.Width))
            .Add(Pieces.CameraTarget())
            .Add(Pieces.Cameras());
        return root.ToJson();
    }
}
