using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// The runner templates: a character from primitives (capsule body, sphere head, eyes, small arms) standing on
/// a spring centre, with a rigid body, a capsule collider, its input component and an animator.
/// </summary>
internal static class Runner
{
    public const string AnimatorPath = "Resources/Game/RunnerAnimator.asset";
    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 2.1f;
    public const float SpringCentreY = 0.4f;
    public const float PersonY = 0.8f;
    public const float SpringHighScope = 1.2f;
    public const string PlayerPath = "Resources/Game/PlayerRunner.prefab";
    public const string AiPath = "Resources/Game/AIRunner.prefab";
    public const string AiDefaultShape = $"{Level.ShapeFolder}/ai-default.json";

    /// <summary>The player's runner on a course: a copy of the player's template at <paramref name="position"/>.</summary>
    public static Node PlayerAt(Vector3 position) => Node.Copy(PlayerPath, "PlayerRunner").At(position);

    /// <summary>The AI runner on a course: a copy of the AI's template starting with the stored shape at <paramref name="shapePath"/>.</summary>
    public static Node AiAt(Vector3 position, string shapePath) =>
        Node.Copy(AiPath, "AIRunner").At(position).Override("AIInput", new JsonObject { ["textAsset"] = Json.Asset(shapePath) });

    /// <summary>
    /// The player's runner, tagged "Player", with the watch that puts up the stuck hint and a ring in the
    /// player's colour under it that marks it as the player's from the first frame.
    /// </summary>
    public static Node Player(Vector3 position) =>
        Build("PlayerRunner", "Player", "PlayerInput", position, Palette.Player, Palette.PlayerDark, null)
            .With("StuckWatch")
            .Add(new Node("Marker").Layer("Character").At(0, 0.03f, 0)
                .Add(Prims.Shape("Ring", "Cylinder", Vector3.Zero, new(1.5f, 0.02f, 1.5f), Palette.Player, Palette.PlayerDark))
                .Add(Prims.Shape("Hole", "Cylinder", new(0, 0.01f, 0), new(1.1f, 0.02f, 1.1f), Palette.Skin)));

    /// <summary>The AI runner, tagged "AI", starting with the stored shape at <paramref name="shapePath"/>.</summary>
    public static Node Ai(Vector3 position, string shapePath) =>
        Build("AIRunner", "AI", "AIInput", position, Palette.Ai, Palette.AiDark, shapePath);

    private static Node Build(string name, string tag, string input, Vector3 position, string body, string dark, string? shapePath)
    {
        var inputFields = new JsonObject
        {
            ["personObj"] = Json.Ref("Person"),
            ["capsuleCollider"] = Json.Ref(""),
            ["springCentreObj"] = Json.Ref("SpringCentre"),
            ["characterAnim"] = Json.Ref(""),
            ["springHighScope"] = SpringHighScope,
        };
        if (shapePath is not null)
            inputFields["textAsset"] = Json.Asset(shapePath);
        return new Node(name).Tag(tag).Layer("Character").At(position)
            .With("RigidBody", new JsonObject { ["Mass"] = 1, ["FreezeRotation"] = "All" })
            .With("CapsuleCollider", new JsonObject
            {
                ["Radius"] = CapsuleRadius,
                ["Height"] = CapsuleHeight,
                ["Centre"] = Json.Vec(0, CapsuleHeight / 2f, 0),
            })
            .With(input, inputFields)
            .With("CharacterAnim", new JsonObject { ["myAnimator"] = Json.Ref("Person") })
            .Add(new Node("SpringCentre").Layer("Character").At(0, SpringCentreY, 0))
            .Add(Person(body, dark));
    }

    private static Node Person(string body, string dark)
    {
        var model = new Node("Model").Layer("Character")
            .Add(Prims.Shape("Body", "Capsule", new(0, 0.45f, 0), new(0.7f, 0.45f, 0.7f), body))
            .Add(Prims.Shape("Belly", "Sphere", new(0, 0.42f, 0.17f), new(0.42f, 0.46f, 0.2f), Palette.Skin))
            .Add(Prims.Shape("Head", "Sphere", new(0, 1.12f, 0), new(0.58f, 0.56f, 0.58f), Palette.Skin))
            .Add(Prims.Shape("Cap", "Sphere", new(0, 1.27f, -0.02f), new(0.6f, 0.3f, 0.6f), dark))
            .Add(Eye("EyeL", -0.11f))
            .Add(Eye("EyeR", 0.11f))
            .Add(Arm("ArmL", -0.37f, -20f, body))
            .Add(Arm("ArmR", 0.37f, 20f, body));
        return new Node("Person").Layer("Character").At(0, PersonY, 0)
            .With("Animator", new JsonObject { ["Data"] = Json.Asset(AnimatorPath) })
            .Add(model);
    }

    private static Node Eye(string name, float x) =>
        Prims.Shape(name, "Sphere", new(x, 1.15f, 0.25f), new(0.16f, 0.19f, 0.12f), Palette.EyeWhite)
            .Add(Prims.Shape("Pupil", "Sphere", new(0, -0.05f, 0.42f), new(0.55f, 0.55f, 0.3f), Palette.Pupil));

    private static Node Arm(string name, float x, float roll, string color) =>
        new Node(name).Layer("Character").At(x, 0.72f, 0).Turn(0, 0, roll)
            .Add(Prims.Shape("Hand", "Capsule", new(0, -0.2f, 0), new(0.14f, 0.2f, 0.14f), color));
}
