using System.Numerics;

namespace LevelGen;

/// <summary>
/// Lays a course along +z: solid blocks whose tops make the ground (flat runs, steps, pits, walls, stairs),
/// sloped ramps, side walls that keep the runners on the course, gold, the AI's spring gates and props.
/// </summary>
internal sealed class Course
{
    public const float Width = 5.2f;
    public const float PlayerLane = -1f;
    public const float AiLane = 1f;
    private const float Base = -3f;

    private readonly List<(float Z0, float Z1, float Top)> _blocks = new();
    private readonly List<Node> _ground = new();
    private readonly List<Node> _pickups = new();
    private readonly List<Node> _props = new();
    private int _segment;
    private float _y;

    /// <summary>Where the next piece starts along z.</summary>
    public float Z { get; private set; } = -5f;

    /// <summary>Height of the ground where the next piece starts.</summary>
    public float Y => _y;

    /// <summary>A flat run of <paramref name="length"/> metres.</summary>
    public Course Flat(float length)
    {
        Block(length, _y, Palette.Course[_segment++ % Palette.Course.Length]);
        return this;
    }

    /// <summary>Steps of <paramref name="rise"/> (negative goes down), each <paramref name="tread"/> long.</summary>
    public Course Steps(int count, float rise, float tread)
    {
        var color = Palette.Course[_segment++ % Palette.Course.Length];
        for (var i = 0; i < count; i++)
        {
            _y += rise;
            Block(tread, _y, i % 2 == 0 ? color : Palette.Rail);
        }
        return this;
    }

    /// <summary>Stairs up and then down again by the same steps.</summary>
    public Course Stairs(int count, float rise, float tread) => Steps(count, rise, tread).Steps(count, -rise, tread);

    /// <summary>A pit of <paramref name="depth"/> and <paramref name="length"/>, left by a ramp of <paramref name="exit"/> metres.</summary>
    public Course Pit(float length, float depth, float exit)
    {
        var top = _y;
        _y = top - depth;
        Block(length, _y, Palette.Pit);
        return Ramp(exit, depth, Palette.Accent);
    }

    /// <summary>
    /// A wall across the course, <paramref name="height"/> above the ground, with a steep slope up its front and
    /// a sheer drop behind: a runner that lands at its foot slides up instead of bouncing against it for ever.
    /// </summary>
    public Course Wall(float height, float top = 0.6f)
    {
        var ground = _y;
        Ramp(height * 0.9f, height, Palette.Accent);
        Block(top, _y, Palette.AccentDeep);
        _y = ground;
        return this;
    }

    /// <summary>Beams across the course at <paramref name="height"/> above the ground, which high jumps knock into.</summary>
    public Course Beams(int count, float spacing, float height)
    {
        for (var i = 0; i < count; i++)
        {
            var z = Z + spacing * (i + 0.5f);
            _props.Add(Prims.Box($"Beam{_props.Count}", new(0, GroundAt(z) + height + 0.15f, z), new(Width, 0.3f, 0.3f), Palette.AccentDeep));
        }
        return this;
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
        _ground.Add(Prims.Box($"Ramp{_ground.Count}", mid, new(Width, thickness, slope + 0.05f), color ?? Palette.Course[_segment++ % Palette.Course.Length])
            .Turn(-angle * 180f / MathF.PI, 0, 0));
        _y = y0 + rise;
        return this;
    }

    /// <summary>A gold piece in the player's lane (or the AI's) <paramref name="ahead"/> metres from here, floating above the ground.</summary>
    public Course Gold(float ahead, bool aiLane = false, float height = 1.1f)
    {
        var z = Z + ahead;
        _pickups.Add(Pieces.Gold($"Gold{_pickups.Count}", new(aiLane ? AiLane : PlayerLane, GroundAt(z) + height, z)));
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
        _pickups.Add(Pieces.SpringGate($"SpringGate{_pickups.Count}", new(AiLane, GroundAt(z), z), shapePath));
        return this;
    }

    /// <summary>A spinning prop between the lanes, <paramref name="ahead"/> metres from here, its bars at <paramref name="height"/>.</summary>
    public Course Spinner(float ahead, float height, float reach = 2.4f)
    {
        var z = Z + ahead;
        _props.Add(Pieces.Spinner($"Spinner{_props.Count}", new(0, GroundAt(z), z), height, reach));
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
            course.Add(Prims.Invisible(side < 0 ? "SideL" : "SideR", new(side * (Width / 2 + 0.2f), 4f, centreZ), new(0.4f, 16f, length)));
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

    private void Block(float length, float top, string color)
    {
        var z0 = Z;
        var z1 = Z + length;
        _blocks.Add((z0, z1, top));
        _ground.Add(Prims.Box($"Block{_ground.Count}", new(0, (top + Base) / 2f, (z0 + z1) / 2f), new(Width, top - Base, length), color));
        Z = z1;
    }
}
