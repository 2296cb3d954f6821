using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Templates and pieces placed on the courses: spring coil, input line, gold, effects, finish, cameras, props.</summary>
internal static class Pieces
{
    public const string GoldEffectPath = "Resources/Game/GoldEffect.prefab";
    public const string GoldSoundPath = "Resources/Game/Sounds/GoldPickup.wav";
    public const string GoldPath = "Resources/Game/Gold.prefab";
    public const string FinishPath = "Resources/Game/Parts/Finish.prefab";
    public const string GatePath = "Resources/Game/Parts/SpringGate.prefab";

    /// <summary>A gold piece on a course: a copy of the gold template at <paramref name="position"/>.</summary>
    public static Node GoldAt(string name, Vector3 position) => Node.Copy(GoldPath, name).At(position);

    /// <summary>The level's finish object: a copy of the finish template on the course's end at height <paramref name="y"/>.</summary>
    public static Node FinishAt(float z, float y) => Node.Copy(FinishPath, "Finish").At(0, y, z);

    /// <summary>A spring gate on a course: a copy of the gate template that hands over the stored shape at <paramref name="shapePath"/>.</summary>
    public static Node SpringGateAt(string name, Vector3 groundAt, string shapePath) =>
        Node.Copy(GatePath, name).At(groundAt + new Vector3(0, GateHeight / 2f, 0))
            .Override("SpringTrigger", new JsonObject { ["textAsset"] = Json.Asset(shapePath) });

    private const float GateHeight = 3.2f;

    /// <summary>A spring coil: three thin rings along the object's forward axis, light metallic grey, no collider.</summary>
    public static Node Spring()
    {
        var spring = new Node("Spring");
        for (var i = 0; i < 3; i++)
            spring.Add(Prims.Shape($"Ring{i}", "Cylinder", new(0, 0, 0.02f + 0.04f * i), new(0.15f, 0.012f, 0.15f), Palette.Spring, Palette.SpringGlow)
                .Turn(90, 0, 0));
        spring.Add(Prims.Shape("Core", "Cylinder", new(0, 0, 0.06f), new(0.05f, 0.06f, 0.05f), Palette.Spring).Turn(90, 0, 0));
        return spring;
    }

    /// <summary>The line that shows a drawn stroke.</summary>
    public static Node InputLine() =>
        new Node("InputLine").Layer("UI").With("LineRenderer", new JsonObject { ["Width"] = 0.1f, ["Color"] = Palette.Line });

    /// <summary>
    /// A gold coin standing up and spinning, with a trigger sphere, its pickup effect and sound. Only the coin's
    /// picture spins: a trigger that stays put costs the physics nothing between pickups.
    /// </summary>
    public static Node Gold(string name, Vector3 position) =>
        new Node(name).At(position)
            .With("SphereCollider", new JsonObject { ["Radius"] = 0.42f, ["IsTrigger"] = true })
            .With("AudioSource", new JsonObject { ["Clip"] = Json.Asset(GoldSoundPath), ["PlayOnEnable"] = false })
            .With("Gold", new JsonObject
            {
                ["effect_Gold_LightObj"] = Json.Asset(GoldEffectPath),
                ["myCollider"] = Json.Ref(""),
                ["audioSource"] = Json.Ref(""),
            })
            .Add(new Node("Spin").With("Rotate")
                .Add(Prims.Shape("Coin", "Cylinder", Vector3.Zero, new(0.6f, 0.05f, 0.6f), Palette.Gold, Palette.GoldGlow).Turn(90, 0, 0))
                .Add(Prims.Shape("Face", "Cylinder", Vector3.Zero, new(0.42f, 0.06f, 0.42f), "#FFE27A", Palette.GoldGlow).Turn(90, 0, 0)));

    /// <summary>A short sparkle where a gold piece was taken.</summary>
    public static Node GoldEffect() =>
        new Node("GoldEffect").With("ParticleSystem", new JsonObject
        {
            ["Duration"] = 0.4f,
            ["Looping"] = false,
            ["Lifetime"] = 0.55f,
            ["StartSpeed"] = 2.6f,
            ["StartSize"] = 0.14f,
            ["StartColor"] = "#FFE27A",
            ["EndColor"] = "#FFF6C800",
            ["GravityModifier"] = 0.25f,
            ["RateOverTime"] = 0,
            ["Bursts"] = new JsonArray(new JsonObject { ["Time"] = 0, ["Count"] = 18 }),
            ["Shape"] = "Sphere",
            ["ShapeRadius"] = 0.25f,
            ["MaxParticles"] = 40,
            ["DisableWhenDone"] = true,
        });

    /// <summary>
    /// The finish object at <paramref name="z"/>: a checkered band across the course, an arch, and confetti
    /// emitters that stay inactive until the first arrival restarts them.
    /// </summary>
    public static Node Finish(float z, float y, float width)
    {
        var finish = new Node("Finish").At(0, y, z);
        const int squares = 10;
        var size = width / squares;
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < squares; i++)
            {
                var color = (i + row) % 2 == 0 ? Palette.CheckLight : Palette.CheckDark;
                finish.Add(Prims.Shape($"Check{row}_{i}", "Cube", new(-width / 2 + size * (i + 0.5f), 0.01f, size * (row - 0.5f)),
                    new(size, 0.02f, size), color));
            }
        finish.Add(Prims.Shape("PostL", "Cylinder", new(-width / 2 - 0.2f, 2f, 0), new(0.35f, 2f, 0.35f), Palette.Arch));
        finish.Add(Prims.Shape("PostR", "Cylinder", new(width / 2 + 0.2f, 2f, 0), new(0.35f, 2f, 0.35f), Palette.Arch));
        finish.Add(Prims.Shape("Banner", "Cube", new(0, 4.1f, 0), new(width + 0.9f, 0.6f, 0.3f), Palette.Arch, "#3A0F1E"));
        // "FINISH" in block letters on both faces, each reading left to right from its own side.
        finish.Add(Word("WordFront", "FINISH", new(0, 4.1f, -0.17f), 1f));
        finish.Add(Word("WordBack", "FINISH", new(0, 4.1f, 0.17f), -1f));
        for (var i = 0; i < 3; i++)
            finish.Add(Confetti($"Confetti{i}", new(-width / 2 + width * (i + 0.5f) / 3f, 0.2f, 1.5f), Palette.Confetti[i], Palette.Confetti[i + 2]));
        return finish;
    }

    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['F'] = ["#####", "#....", "####.", "#....", "#...."],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#"],
        ['S'] = ["#####", "#....", "#####", "....#", "#####"],
        ['H'] = ["#...#", "#...#", "#####", "#...#", "#...#"],
    };

    /// <summary>
    /// A word of 5×5 block letters centred at <paramref name="centre"/>, one small cube a pixel; <paramref name="right"/>
    /// is the world x direction in which it reads (+1 or -1), so that each face reads from its own side.
    /// </summary>
    private static Node Word(string name, string word, Vector3 centre, float right)
    {
        const float pixelWidth = 0.14f;
        const float pixelHeight = 0.1f;
        var node = new Node(name).At(centre);
        var columns = word.Length * 6 - 1;
        for (var i = 0; i < word.Length; i++)
        {
            var rows = Letters[word[i]];
            for (var row = 0; row < 5; row++)
                for (var col = 0; col < 5; col++)
                {
                    if (rows[row][col] != '#')
                        continue;
                    var x = (i * 6 + col - (columns - 1) / 2f) * pixelWidth * right;
                    var y = (2 - row) * pixelHeight;
                    node.Add(Prims.Shape($"P{i}_{row}_{col}", "Cube", new(x, y, 0), new(pixelWidth * 0.92f, pixelHeight * 0.92f, 0.04f), Palette.CheckLight));
                }
        }
        return node;
    }

    /// <summary>The race camera's target, kept between the two runners.</summary>
    public static Node CameraTarget() =>
        new Node("CameraTarget").With("RaceCameraTarget", new JsonObject
        {
            ["player"] = Json.RootRef("PlayerRunner"),
            ["ai"] = Json.RootRef("AIRunner"),
            ["raceCamera"] = Json.RootRef("Cameras/RaceCamera"),
            ["baseOffset"] = Json.Vec(RaceOffset.X, RaceOffset.Y, RaceOffset.Z),
        });

    /// <summary>
    /// The race camera's offset from its target: behind, above and out on the player's side, far enough round
    /// that a drawn shape (its springs lie in the course's upright plane) reads as a shape, not an edge.
    /// </summary>
    private static readonly Vector3 RaceOffset = new(-4.5f, 5.5f, -9.5f);

    /// <summary>The finish camera's offset from the winner: in front of it and to the side, looking back along the course.</summary>
    public static readonly Vector3 FinishOffset = new(3.6f, 3.2f, 10.5f);

    /// <summary>The finish camera's target, kept on the winner and short of <paramref name="maxZ"/>.</summary>
    public static Node FinishTarget(float maxZ) =>
        new Node("FinishTarget").With("FinishCameraTarget", new JsonObject
        {
            ["player"] = Json.RootRef("PlayerRunner"),
            ["ai"] = Json.RootRef("AIRunner"),
            ["maxZ"] = maxZ,
        });

    /// <summary>
    /// The two virtual cameras: the race camera behind, above and to the side of both runners, and the finish
    /// camera in front of the winner, on its sunlit side, which the view swings round to at the finish.
    /// </summary>
    public static Node Cameras() =>
        new Node("Cameras")
            .Add(new Node("RaceCamera").With("VirtualCamera", new JsonObject
            {
                ["Priority"] = 10,
                ["Follow"] = Json.RootRef("CameraTarget"),
                ["LookAt"] = Json.RootRef("CameraTarget"),
                ["FollowOffset"] = Json.Vec(RaceOffset.X, RaceOffset.Y, RaceOffset.Z),
                ["LookAtOffset"] = Json.Vec(0, 0.6f, 5f),
                ["PositionDamping"] = 0.3f,
                ["RotationDamping"] = 0.2f,
                ["FieldOfView"] = 55,
            }))
            .Add(new Node("FinishCamera").With("VirtualCamera", new JsonObject
            {
                ["Priority"] = 0,
                ["Follow"] = Json.RootRef("FinishTarget"),
                ["LookAt"] = Json.RootRef("FinishTarget"),
                ["FollowOffset"] = Json.Vec(FinishOffset.X, FinishOffset.Y, FinishOffset.Z),
                ["LookAtOffset"] = Json.Vec(0, -1.9f, 0),
                ["PositionDamping"] = 0.15f,
                ["RotationDamping"] = 0.15f,
                ["FieldOfView"] = 48,
            }));

    /// <summary>A pole between the lanes carrying two bars at <paramref name="height"/> above the ground that turn while the race runs.</summary>
    public static Node Spinner(string name, Vector3 baseAt, float height, float reach, float speed = 100f)
    {
        var hub = new Node("Hub").At(0, height, 0).With("Spinner", new JsonObject { ["degreesPerSecond"] = speed })
            .Add(Prims.Box("BarA", Vector3.Zero, new(reach * 2, 0.3f, 0.3f), Palette.AccentDeep))
            .Add(Prims.Box("BarB", Vector3.Zero, new(0.3f, 0.3f, reach * 2), Palette.AccentDeep))
            .Add(Prims.Shape("Cap", "Sphere", new(0, 0.2f, 0), new(0.55f, 0.55f, 0.55f), Palette.Accent));
        return new Node(name).At(baseAt)
            .Add(Prims.Shape("Pole", "Cylinder", new(0, height / 2, 0), new(0.22f, height / 2, 0.22f), Palette.Pole))
            .Add(hub);
    }

    /// <summary>
    /// A gate across the AI's lane that gives it the stored shape at <paramref name="shapePath"/>: a solid panel
    /// the AI bumps into, drawn as a light frame with a glowing band so that it hides little of the race.
    /// </summary>
    public static Node SpringGate(string name, Vector3 groundAt, string shapePath)
    {
        const float width = 1.0f;
        const float height = GateHeight;
        return new Node(name).At(groundAt + new Vector3(0, height / 2f, 0))
            .With("BoxCollider", new JsonObject { ["Size"] = Json.Vec(width, height, 0.12f) })
            .With("SpringTrigger", new JsonObject { ["textAsset"] = Json.Asset(shapePath) })
            .Add(Prims.Shape("PostL", "Cube", new(-width / 2f, 0, 0), new(0.1f, height, 0.1f), Palette.Gate, Palette.GateGlow))
            .Add(Prims.Shape("PostR", "Cube", new(width / 2f, 0, 0), new(0.1f, height, 0.1f), Palette.Gate, Palette.GateGlow))
            .Add(Prims.Shape("Top", "Cube", new(0, height / 2f, 0), new(width + 0.1f, 0.1f, 0.1f), Palette.Gate, Palette.GateGlow))
            .Add(Prims.Shape("Band", "Cube", new(0, -height / 2f + 1.1f, 0), new(width, 0.35f, 0.04f), Palette.Gate, Palette.GateGlow))
            .Add(Prims.Shape("Spring", "Cylinder", new(0, -height / 2f + 1.1f, -0.05f), new(0.3f, 0.03f, 0.3f), Palette.Spring).Turn(90, 0, 0));
    }

    /// <summary>
    /// A narrow gate standing on <paramref name="groundAt"/> across a course <paramref name="width"/> wide: posts
    /// at the sides and between the lanes, a bar over them and a glowing sill on the ground as long along the
    /// course as the <paramref name="opening"/> a runner's springs may span; an AI it stops takes <paramref name="aiShape"/>.
    /// It gives way after <paramref name="patience"/> seconds (the component's own default when null).
    /// </summary>
    public static Node NarrowGate(string name, Vector3 groundAt, float width, float opening, string aiShape, float? patience = null)
    {
        const float height = 3.4f;
        var fields = new JsonObject { ["opening"] = opening, ["aiShape"] = Json.Asset(aiShape) };
        if (patience is { } seconds)
            fields["patience"] = seconds;
        var gate = new Node(name).At(groundAt).With("NarrowGate", fields);
        foreach (var x in new[] { -width / 2f + 0.1f, 0f, width / 2f - 0.1f })
            gate.Add(Prims.Shape($"Post{(x < 0 ? "L" : x > 0 ? "R" : "M")}", "Cube", new(x, height / 2f, 0), new(0.16f, height, 0.16f), Palette.Narrow, Palette.NarrowGlow));
        gate.Add(Prims.Shape("Bar", "Cube", new(0, height, 0), new(width, 0.18f, 0.18f), Palette.Narrow, Palette.NarrowGlow));
        gate.Add(Prims.Shape("Sill", "Cube", new(0, 0.03f, 0), new(width - 0.2f, 0.04f, opening), Palette.NarrowGlowLight, Palette.NarrowGlow));
        return gate;
    }

    /// <summary>
    /// A low tunnel: a narrow gate whose <paramref name="headroom"/> also stops springs that reach higher, under a
    /// roof that hangs down over both lanes; an AI it stops takes <paramref name="aiShape"/>.
    /// </summary>
    public static Node Tunnel(string name, Vector3 groundAt, float width, float opening, float headroom, string aiShape)
    {
        const float height = 3.4f;
        var roof = Runner.CapsuleHeight + headroom * 0.5f;
        var gate = new Node(name).At(groundAt).With("NarrowGate", new JsonObject { ["opening"] = opening, ["headroom"] = headroom, ["aiShape"] = Json.Asset(aiShape) });
        foreach (var x in new[] { -width / 2f + 0.1f, width / 2f - 0.1f })
            gate.Add(Prims.Shape($"Post{(x < 0 ? "L" : "R")}", "Cube", new(x, height / 2f, 0), new(0.3f, height, 0.6f), Palette.Tunnel, Palette.TunnelGlow));
        gate.Add(Prims.Shape("Roof", "Cube", new(0, (roof + height) / 2f, 0), new(width, height - roof, 0.6f), Palette.Tunnel, Palette.TunnelGlow));
        gate.Add(Prims.Shape("Sill", "Cube", new(0, 0.03f, 0), new(width - 0.2f, 0.04f, MathF.Min(opening, 3f)), Palette.TunnelGlowLight, Palette.TunnelGlow));
        return gate;
    }

    /// <summary>
    /// What carries a shape long along the course over a gap <paramref name="length"/> long: a glowing strip on
    /// the near rim as long as the <paramref name="span"/> that rests on both rims.
    /// </summary>
    public static Node SpringBridge(string name, Vector3 rimAt, float width, float length, float span) =>
        new Node(name).At(rimAt).With("SpringBridge", new JsonObject { ["length"] = length, ["span"] = span })
            .Add(Prims.Shape("Strip", "Cube", new(0, 0.03f, -span / 2f), new(width - 0.2f, 0.04f, span), Palette.BridgeGlowLight, Palette.BridgeGlow));

    private static Node Confetti(string name, Vector3 position, string start, string end) =>
        new Node(name).At(position).Turn(-90, 0, 0).Inactive().With("ParticleSystem", new JsonObject
        {
            ["Duration"] = 1.2f,
            ["Looping"] = false,
            ["Lifetime"] = 2.6f,
            ["StartSpeed"] = 9f,
            ["StartSize"] = 0.18f,
            ["StartColor"] = start,
            ["EndColor"] = end,
            ["GravityModifier"] = 0.55f,
            ["RateOverTime"] = 25,
            ["Bursts"] = new JsonArray(new JsonObject { ["Time"] = 0, ["Count"] = 60 }),
            ["Shape"] = "Cone",
            ["ShapeRadius"] = 0.6f,
            ["ConeAngle"] = 28,
            ["MaxParticles"] = 200,
        });
}
