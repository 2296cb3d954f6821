using System.Numerics;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// Lays a course along +z: solid blocks whose tops make the ground (flat runs, steps, pits, walls, stairs),
/// sloped ramps, side walls that keep the runners on the course, gold, the AI's spring gates and props.
/// </summary>
internal sealed partial class Course
{
    public const float Width = 5.2f;
    public const float PlayerLane = -1f;
    public const float AiLane = 1f;
    private const float Base = -6f;

    private readonly List<(float Z0, float Z1, float Top)> _blocks = new();
    private readonly List<Node> _ground = new();
    private readonly List<Node> _pickups = new();
    private readonly List<Node> _props = new();
    private int _segment;
    private float _y;

    /// <summary>The pastel tones the course's segments alternate through: its world's.</summary>
    public string[] Tones { get; init; } = Palette.Course;

    /// <summary>Where the next piece starts along z.</summary>
    public float Z { get; private set; } = -5f;

    /// <summary>Height of the ground where the next piece starts.</summary>
    public float Y => _y;

    /// <summary>A flat run of <paramref name="length"/> metres.</summary>
    public Course Flat(float length)
    {
        Block(length, _y, Tones[_segment++ % Tones.Length]);
        return this;
    }

    /// <summary>Steps of <paramref name="rise"/> (negative goes down), each <paramref name="tread"/> long.</summary>
    public Course Steps(int count, float rise, float tread)
    {
        var color = Tones[_segment++ % Tones.Length];
        for (var i = 0; i < count; i++)
        {
            _y += rise;
            Block(tread, _y, i % 2 == 0 ? color : Palette.Rail);
        }
        return this;
    }

    /// <summary>A pit of <paramref name="depth"/> and <paramref name="length"/>, left by a ramp of <paramref name="exit"/> metres.</summary>
    public Course Pit(float length, float depth, float exit)
    {
        var top = _y;
        _y = top - depth;
        Block(length, _y, Palette.Pit);
        return Ramp(exit, depth, Palette.Accent);
    }

    /// <summary>
    /// A flat run of <paramref name="count"/> beams across the course, <paramref name="spacing"/> apart, their
    /// undersides <paramref name="clearance"/> above a standing runner's head: jumps higher than that knock into
    /// them. Each beam stands on a post at either side. Without <paramref name="withGround"/> the beams go over
    /// whatever is laid next, from here.
    /// </summary>
    public Course Beams(int count, float spacing, float clearance, bool withGround = true)
    {
        var height = Runner.CapsuleHeight + clearance;
        var z0 = Z;
        var ground = _y;
        for (var i = 0; i < count; i++)
        {
            var z = z0 + spacing * (i + 0.5f);
            var beam = $"Beam{_props.Count}";
            _props.Add(Prims.Box(beam, new(0, ground + height + 0.15f, z), new(Width, 0.3f, 0.3f), Palette.AccentDeep));
            foreach (var side in new[] { -1f, 1f })
                _props.Add(Prims.Shape($"{beam}Post{(side < 0 ? "L" : "R")}", "Cylinder", new(side * (Width / 2 + 0.05f), ground + (height + 0.3f) / 2f, z),
                    new(0.16f, (height + 0.3f) / 2f, 0.16f), Palette.Pole));
        }
        return withGround ? Flat(spacing * count) : this;
    }

    /// <summary>
    /// A gap (see <see cref="Gap"/>) of <paramref name="length"/> with a platform at ground level that travels
    /// <paramref name="travel"/> along the course and back every <paramref name="period"/> seconds: a short hop
    /// that meets it rides across, one that misses it falls in.
    /// </summary>
    public Course MovingPlatform(float length, float depth, float travel, float period, float phase, float platform = 3f)
    {
        var z0 = Z;
        var top = _y;
        // As wide as both lanes and no wider: a runner knocked to the side is never pinned against the side wall.
        _props.Add(Prims.Box($"Platform{_props.Count}", new(0, top - 0.25f, z0 + 0.2f + platform / 2f), new(3.2f, 0.5f, platform), Palette.Accent)
            .With("MovingPlatform", new JsonObject { ["travel"] = Json.Vec(0, 0, travel), ["period"] = period, ["phase"] = phase }));
        return Gap(length, depth);
    }

    /// <summary>
    /// A narrow run: a strip for each lane <paramref name="strip"/> wide over a trough <paramref name="depth"/> deep
    /// that climbs back up by a ramp at its end.
    /// </summary>
    public Course Narrow(float length, float strip, float depth)
    {
        var top = _y;
        var z0 = Z;
        var color = Tones[_segment++ % Tones.Length];
        foreach (var lane in new[] { PlayerLane, AiLane })
            _ground.Add(Prims.Box($"Strip{_ground.Count}", new(lane, top - 0.3f, z0 + length / 2f), new(strip, 0.6f, length), color));
        _y = top - depth;
        Block(length, _y, Palette.Pit);
        return Ramp(3f, depth, Palette.Accent);
    }

    /// <summary>
    /// A sheer wall <paramref name="height"/> high, one half across each lane, that only a high jump clears; a
    /// runner held against it for a few seconds makes its half sink into the ground (SinkingWall).
    /// </summary>
    public Course SheerWall(float height, float thickness = 0.6f)
    {
        AddSinkingWalls(Z, _y, height, thickness);
        return Flat(thickness);
    }

    /// <summary>
    /// A gap: a pit <paramref name="length"/> long and <paramref name="depth"/> deep whose far side is a sheer face
    /// up to the ground (a sinking wall per lane before an exit ramp), so a short hop that falls in waits at the
    /// face before it can climb out, while a long leap clears it.
    /// </summary>
    public Course Gap(float length, float depth)
    {
        var top = _y;
        _y = top - depth;
        Block(length, _y, Palette.Pit);
        AddSinkingWalls(Z - 0.5f, _y, depth, 0.5f);
        return Ramp(2.5f, depth, Palette.Accent);
    }

    private void AddSinkingWalls(float z, float ground, float height, float thickness)
    {
        foreach (var lane in new[] { PlayerLane, AiLane })
            _props.Add(Prims.Box($"Wall{_props.Count}", new(lane * Width / 4f / MathF.Abs(lane), ground + height / 2f, z + thickness / 2f),
                new(Width / 2f - 0.04f, height, thickness), Palette.AccentDeep).With("SinkingWall"));
    }

    /// <summary>A slope rising by <paramref name="rise"/> (negative falls) over <paramref name="length"/> metres.</summary>
    public Course Ramp(float length, float rise, string? color = null)
    {
        var z0 = Z;
        var y0 = _y;
        var lower = MathF.Min(y0, y0 + rise);
        Block(length, lower, Palette.Rail);
        var slope = MathF.Sqrt(length * length + rise * rise);
        var angle = MathF.Atan2(rise, length);
        const float thickness = 0.6f;
        var up = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
        var mid = new Vector3(0, y0 + rise / 2f, z0 + length / 2f) - up * (thickness / 2f);
        _ground.Add(Prims.Box($"Ramp{_ground.Count}", mid, new(Width, thickness, slope + 0.05f), color ?? Tones[_segment++ % Tones.Length])
            .Turn(-angle * 180f / MathF.PI, 0, 0));
        _y = y0 + rise;
        return this;
    }

    /// <summary>A gold piece in the player's lane (or the AI's) <paramref name="ahead"/> metres from here, floating above the ground.</summary>
    public Course Gold(float ahead, bool aiLane = false, float height = 1.1f)
    {
        var z = Z + ahead;
        _pickups.Add(Pieces.GoldAt($"Gold{_pickups.Count}", new(aiLane ? AiLane : PlayerLane, GroundAt(z) + height, z)));
        return this;
    }

    /// <summary>A row of gold pieces in both lanes from here, <paramref name="spacing"/> apart.</summary>
    public Course GoldRow(int count, float spacing, float start = 1f)
    {
        for (var i = 0; i < count; i++)
        {
            Gold(start + i * spacing);
            Gold(start + i * spacing, true);
        }
        return this;
    }

    /// <summary>A spring gate in the AI's lane at <paramref name="z"/> (absolute) giving it the shape at <paramref name="shapePath"/>.</summary>
    public Course Gate(float z, string shapePath)
    {
        _pickups.Add(Pieces.SpringGateAt($"SpringGate{_pickups.Count}", new(AiLane, GroundAt(z), z), shapePath));
        return this;
    }

    /// <summary>
    /// A narrow gate <paramref name="ahead"/> metres from here across both lanes: a frame with a glowing sill as
    /// long along the course as its <paramref name="opening"/>, which stops a runner whose springs reach further;
    /// an AI it stops takes the stored shape <paramref name="aiShape"/>; it gives way after <paramref name="patience"/> seconds (null: the gate's default).
    /// </summary>
    public Course NarrowGate(float ahead, float opening, string aiShape, float? patience = null)
    {
        var z = Z + ahead;
        _props.Add(Pieces.NarrowGate($"NarrowGate{_props.Count}", new(0, GroundAt(z), z), Width, opening, aiShape, patience));
        return this;
    }

    /// <summary>
    /// A low tunnel <paramref name="ahead"/> metres from here (see <see cref="Pieces.Tunnel"/>): only springs that
    /// reach no further than <paramref name="opening"/> along the course and <paramref name="headroom"/> up pass.
    /// </summary>
    public Course Tunnel(float ahead, float opening, float headroom, string aiShape)
    {
        var z = Z + ahead;
        _props.Add(Pieces.Tunnel($"Tunnel{_props.Count}", new(0, GroundAt(z), z), Width, opening, headroom, aiShape));
        return this;
    }

    /// <summary>
    /// A long gap (see <see cref="Gap"/>) that a runner whose springs reach <paramref name="span"/> along the course
    /// glides over on them (SpringBridge), while a shorter shape falls in.
    /// </summary>
    public Course LongGap(float length, float depth, float span)
    {
        _props.Add(Pieces.SpringBridge($"Bridge{_props.Count}", new(0, _y, Z), Width, length, span));
        return Gap(length, depth);
    }

    /// <summary>A spinning prop between the lanes, <paramref name="ahead"/> metres from here, its bars at <paramref name="height"/>.</summary>
    public Course Spinner(float ahead, float height, float reach = 2.4f, float speed = 100f)
    {
        var z = Z + ahead;
        _props.Add(Pieces.Spinner($"Spinner{_props.Count}", new(0, GroundAt(z), z), height, reach, speed));
        return this;
    }

    /// <summary>Ground height at <paramref name="z"/>: the top of the block under it.</summary>
    public float GroundAt(float z)
    {
        foreach (var (z0, z1, top) in _blocks)
            if (z >= z0 && z < z1)
                return top;
        return _y;
    }

    /// <summary>The course pieces, with walls along both sides as long as the course.</summary>
    public Node Build(float end)
    {
        var course = new Node("Course").Add(_ground);
        var length = end - (-5f);
        var centreZ = (-5f + end) / 2f;
        foreach (var side in new[] { -1, 1 })
        {
            // Thick, so that a runner shoved against it by a moving piece is pushed back rather than through.
            course.Add(Prims.Invisible(side < 0 ? "SideL" : "SideR", new(side * (Width / 2 + 1f), 4f, centreZ), new(2f, 20f, length)));
            course.Add(Prims.Shape(side < 0 ? "CurbL" : "CurbR", "Cube", new(side * (Width / 2 + 0.12f), Base / 2 + 0.1f, centreZ),
                new(0.24f, -Base + 0.2f + MaxTop(), length), Palette.Rail));
        }
        course.Add(Prims.Box("EndWall", new(0, _y + 2f, end + 0.3f), new(Width + 0.8f, 5f, 0.6f), Palette.AccentDeep));
        return course;
    }

    public Node Pickups() => new Node("Pickups").Add(_pickups);

    public Node Props() => new Node("Props").Add(_props);

    private float MaxTop()
    {
        var max = 0f;
        foreach (var block in _blocks)
            max = MathF.Max(max, block.Top);
        return max;
    }

    /// <summary>A ground block from here, <paramref name="length"/> long with its top at <paramref name="top"/>; returned so a piece can add to it.</summary>
    private Node Block(float length, float top, string color, string? emission = null)
    {
        var z0 = Z;
        var z1 = Z + length;
        _blocks.Add((z0, z1, top));
        var block = Prims.Box($"Block{_ground.Count}", new(0, (top + Base) / 2f, (z0 + z1) / 2f), new(Width, top - Base, length), color, emission);
        _ground.Add(block);
        Z = z1;
        return block;
    }
}
