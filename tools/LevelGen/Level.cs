using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// One level being laid out: its course in sections, the AI's stored shapes and where the runners start and
/// finish. Each section names the kind of shape it asks for, and the AI gets a matching shape from a spring gate
/// a few metres before the section whenever it changes; the level's <see cref="Pace"/> scales how wide (and so
/// how fast) the AI's shapes are, which sets the level's difficulty.
/// </summary>
internal sealed class Level
{
    public const string ShapeFolder = "Resources/Game/Shapes";

    /// <summary>Metres before a section at which the AI's gate stands.</summary>
    private const float GateLead = 3f;

    private (float Forward, float Up, bool Zigzag)? _aiShape;
    private string? _aiShapePath;

    public Level(int number, float pace)
    {
        Number = number;
        Pace = pace;
        Name = $"Level{number:00}";
        World = Palette.Worlds[Math.Min(Palette.Worlds.Length - 1, (number - 1) / 10)];
        Course = new Course { Tones = World.Tones };
        Course.Flat(7f);
    }

    /// <summary>The world the level is in: ten levels each, with their own tones and sky.</summary>
    public (string Name, string[] Tones, string Sky, string Ambient) World { get; }

    public int Number { get; }

    public string Name { get; }

    /// <summary>The AI's forward coefficient on an open run; its other shapes are scaled from it.</summary>
    public float Pace { get; }

    public Course Course { get; }

    /// <summary>The stored shapes this level uses, by asset path.</summary>
    public Dictionary<string, JsonObject> ShapeFiles { get; } = new();

    /// <summary>Asset path of the AI's first shape.</summary>
    public string? AiStart { get; private set; }

    /// <summary>An open run with a row of gold: the AI cruises.</summary>
    public Level Run(float length, int gold = 3)
    {
        Ai(Pace, 0.45f);
        // The first row starts clear of the start line, the runners' first hop.
        if (gold > 0)
            Course.GoldRow(gold, MathF.Min(5f, length / (gold + 1)), Course.Z < 5f ? 6f : 2f);
        Course.Flat(length);
        return this;
    }

    /// <summary>Beams over a flat run (see <see cref="LevelGen.Course.Beams"/>): the AI keeps low.</summary>
    public Level Beams(int count, float clearance, float spacing = 3f)
    {
        Ai(Pace, clearance < 0.8f ? 0.08f : 0.4f);
        Course.GoldRow(Math.Max(1, count / 4), spacing * 3f, spacing);
        Course.Beams(count, spacing, clearance);
        return this;
    }

    /// <summary>Sheer walls <paramref name="height"/> high, <paramref name="gap"/> apart, that sink for a runner held at them: the AI jumps high.</summary>
    public Level SheerWalls(int count, float height, float gap)
    {
        Ai(Pace * 0.9f, 0.9f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(gap * 0.5f).SheerWall(height);
            Course.GoldRow(1, 1f, gap * 0.25f).Flat(gap * 0.5f);
        }
        return this;
    }

    /// <summary>Gaps <paramref name="length"/> long over pits with a sheer far side, <paramref name="gap"/> apart: the AI leaps.</summary>
    public Level Gaps(int count, float length, float depth, float gap)
    {
        Ai(Pace, 0.85f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(gap);
            Course.Gold(length * 0.5f, false, 2.2f).Gold(length * 0.5f, true, 2.2f);
            Course.Gap(length, depth);
        }
        return this;
    }

    /// <summary>Pits <paramref name="length"/> long and <paramref name="depth"/> deep, <paramref name="gap"/> apart: the AI leaps.</summary>
    public Level Pits(int count, float length, float depth, float gap)
    {
        Ai(Pace, 0.8f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(gap);
            Course.Gold(length * 0.5f, false, 1.8f).Gold(length * 0.5f, true, 1.8f);
            Course.Pit(length, depth, 2.5f);
        }
        return this;
    }

    /// <summary>Steps up (positive <paramref name="rise"/>) or down, <paramref name="tread"/> long each.</summary>
    public Level Steps(int count, float rise, float tread)
    {
        Ai(Pace * 0.9f, rise > 0f ? 0.75f : 0.45f);
        Course.Steps(count, rise, tread);
        return this;
    }

    /// <summary>A ramp to a new height.</summary>
    public Level Ramp(float length, float rise)
    {
        Ai(Pace, 0.5f);
        Course.Ramp(length, rise);
        return this;
    }

    /// <summary>
    /// Narrow gates <paramref name="gap"/> apart whose <paramref name="opening"/> a wide shape's springs cannot
    /// pass: the AI draws itself narrow. Each gives way after <paramref name="patience"/> seconds (null: the gate's default).
    /// </summary>
    public Level NarrowGates(int count, float opening, float gap, float? patience = null)
    {
        Ai(MathF.Min(Pace, opening * 0.4f), 0.45f);
        for (var i = 0; i < count; i++)
        {
            Course.GoldRow(1, 1f, gap * 0.3f);
            Course.NarrowGate(gap * 0.6f, opening, _aiShapePath!, patience).Flat(gap);
        }
        return this;
    }

    /// <summary>
    /// Low tunnels <paramref name="gap"/> apart that stop springs reaching further than <paramref name="opening"/>
    /// along the course or higher than <paramref name="headroom"/>: the AI draws itself small enough.
    /// </summary>
    public Level Tunnels(int count, float opening, float headroom, float gap)
    {
        Ai(MathF.Min(Pace, opening * 0.45f), MathF.Min(0.45f, headroom / 1.4f));
        for (var i = 0; i < count; i++)
        {
            Course.GoldRow(1, 1f, gap * 0.3f);
            Course.Tunnel(gap * 0.6f, opening, headroom, _aiShapePath!).Flat(gap);
        }
        return this;
    }

    /// <summary>
    /// Long gaps <paramref name="length"/> long, <paramref name="gap"/> apart, that a shape reaching
    /// <paramref name="span"/> along the course glides over: the AI leaps.
    /// </summary>
    public Level LongGaps(int count, float length, float span, float gap, float depth = 2f)
    {
        Ai(Pace, 0.85f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(gap);
            Course.Gold(length * 0.5f, false, 0.8f).Gold(length * 0.5f, true, 0.8f);
            Course.LongGap(length, depth, span);
        }
        return this;
    }

    /// <summary>Spinning bars at <paramref name="height"/> over a flat run of <paramref name="length"/>: the AI keeps low.</summary>
    public Level Spinners(int count, float length, float height = 2.7f, float speed = 100f)
    {
        Ai(Pace, 0.3f);
        for (var i = 0; i < count; i++)
        {
            // The bars reach over both lanes but not to the sides, so a runner knocked aside runs free.
            Course.Spinner(length / count * 0.5f, height, 1.5f, i % 2 == 0 ? speed : -speed);
            Course.Flat(length / count);
        }
        return this;
    }

    /// <summary>Gaps crossed by moving platforms: the AI leaps.</summary>
    public Level Platforms(int count, float length, float depth = 3f, float period = 3f)
    {
        Ai(Pace, 0.8f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(3f);
            Course.MovingPlatform(length, depth, length - 3.4f, period, 0.25f * i);
        }
        return this;
    }

    /// <summary>
    /// Bounce pads, each before a gap <paramref name="length"/> long, both under beams <paramref name="clearance"/>
    /// over a runner's head: a low hop is thrown across, a high one into the beams and down the gap. The AI hops low.
    /// </summary>
    public Level Pads(int count, float length = 6f, float clearance = 2f, float gap = 6f)
    {
        const float pad = 4f;
        Ai(Pace, 0.08f);
        for (var i = 0; i < count; i++)
        {
            Course.Flat(gap);
            Course.Roof(pad + length, clearance).BouncePad(pad, 2.5f);
            Course.Gold(length * 0.5f, false, 1.6f).Gold(length * 0.5f, true, 1.6f);
            Course.Gap(length, 2f);
        }
        return this;
    }

    /// <summary>
    /// Crumbling floors <paramref name="length"/> long over a pit, <paramref name="gap"/> apart: tiles give way
    /// <paramref name="delay"/> seconds after a runner first lands, so a slow, high bouncer falls through. The AI
    /// hops fast and low. With <paramref name="roof"/>, a low roof that far over a runner's head covers each floor.
    /// </summary>
    public Level Crumbles(int count, float length, float roof = 0f, float gap = 6f, float delay = 0.8f, float tile = 5f)
    {
        Ai(Pace, 0.1f);
        for (var i = 0; i < count; i++)
        {
            Course.GoldRow(1, 1f, gap * 0.5f).Flat(gap);
            if (roof > 0f)
                Course.Roof(length, roof);
            Course.Crumble(length, tile, 3f, delay);
        }
        return this;
    }

    /// <summary>
    /// Belts <paramref name="length"/> long that add <paramref name="push"/> to every bounce (negative carries
    /// backwards), each ending at a sheer wall <paramref name="wall"/> high (none at 0): forwards they carry a slow,
    /// tall shape nearly as fast as a flat one. The AI jumps high.
    /// </summary>
    public Level Belts(int count, float length, float push, float wall = 0f)
    {
        Ai(Pace * 0.6f, wall > 0f ? 0.85f : 0.6f);
        for (var i = 0; i < count; i++)
        {
            // Gold over the belt would be a mid-air foothold for a high hop (a runner bounces on what it touches).
            Course.Conveyor(length, push);
            if (wall > 0f)
                Course.SheerWall(wall).Flat(2f);
        }
        return this;
    }

    /// <summary>Rough ground <paramref name="length"/> long that only a spiky shape grips: the AI draws a zigzag.</summary>
    public Level Rough(float length, int gold = 3)
    {
        Ai(Pace * 0.9f, 0.5f, zigzag: true);
        Course.GoldRow(gold, length / (gold + 1), length / (gold + 1) * 0.5f).Rough(length);
        return this;
    }

    /// <summary>
    /// Wall panels <paramref name="height"/> high, <paramref name="gap"/> apart, sliding across the lanes every
    /// <paramref name="period"/> seconds: a well-timed or high hop passes. The AI jumps fairly high.
    /// </summary>
    public Level SlidingWalls(int count, float height = 1.4f, float gap = 8f, float period = 3f)
    {
        Ai(Pace * 0.8f, 0.7f);
        for (var i = 0; i < count; i++)
        {
            Course.GoldRow(1, 1f, gap * 0.3f);
            Course.MovingWall(gap * 0.6f, height, period, 0.37f * i).Flat(gap);
        }
        return this;
    }

    /// <summary>A narrow run over a trough under beams (<paramref name="clearance"/> over a runner's head): the AI keeps low.</summary>
    public Level Narrow(float length, float clearance)
    {
        Ai(Pace, 0.08f);
        Course.Beams((int)(length / 3f), 3f, clearance, false);
        Course.Narrow(length, 1.3f, 0.6f);
        return this;
    }

    /// <summary>
    /// The AI's shape for the next section: a stored ellipse (or, with <paramref name="zigzag"/>, a zigzag) as wide
    /// as <paramref name="forward"/> and as high as <paramref name="up"/> of the drawing area, handed over by a gate
    /// before the section when it changes.
    /// </summary>
    private void Ai(float forward, float up, bool zigzag = false)
    {
        forward = MathF.Round(forward, 3);
        up = MathF.Round(up, 3);
        if (_aiShape == (forward, up, zigzag))
            return;
        var name = string.Create(CultureInfo.InvariantCulture, $"{(zigzag ? "z" : "f")}{forward * 1000:000}-u{up * 1000:000}");
        var path = $"{ShapeFolder}/{Name}-{name}.json";
        ShapeFiles.TryAdd(path, zigzag ? Shapes.Zigzag(forward, up) : Shapes.Ellipse(forward, up));
        if (_aiShape is null)
            AiStart = path;
        else
            Course.Gate(Course.Z - GateLead, path);
        _aiShape = (forward, up, zigzag);
        _aiShapePath = path;
    }

    /// <summary>The level template: course, pickups, props, both runners, finish, camera target and cameras.</summary>
    public JsonObject Build(float runout = 22f)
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
            .With("LevelSky", new JsonObject { ["sky"] = World.Sky, ["ambient"] = World.Ambient })
            .Add(Course.Build(Course.Z))
            .Add(Course.Pickups())
            .Add(Course.Props())
            .Add(Runner.PlayerAt(start with { X = Course.PlayerLane }))
            .Add(Runner.AiAt(start with { X = Course.AiLane }, AiStart ?? throw new InvalidOperationException($"{Name} has no section")))
            .Add(Pieces.FinishAt(finishZ, finishY))
            .Add(Pieces.CameraTarget())
            // The end wall stands just past the course's end: the finish camera stays two metres short of it.
            .Add(Pieces.FinishTarget(Course.Z - Pieces.FinishOffset.Z - 2f))
            .Add(Pieces.Cameras());
        return root.ToJson();
    }
}
