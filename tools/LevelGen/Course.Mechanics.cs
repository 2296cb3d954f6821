using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Course pieces that shape the bounces made on them or move on a timer: pads, belts, rough ground, crumbling floors and sliding walls.</summary>
internal sealed partial class Course
{
    /// <summary>A bounce pad <paramref name="length"/> long across both lanes that multiplies a bounce's up force by <paramref name="boost"/>.</summary>
    public Course BouncePad(float length, float boost)
    {
        Block(length, _y, Palette.Pad, Palette.PadGlow).With("BouncePad", new JsonObject { ["boost"] = boost });
        // Two raised rims mark the pad's ends.
        foreach (var end in new[] { Z - length + 0.1f, Z - 0.1f })
            _ground.Add(Prims.Shape($"PadRim{_ground.Count}", "Cube", new(0, _y + 0.03f, end), new(Width, 0.06f, 0.2f), "#E8FFFB", Palette.PadGlow));
        return this;
    }

    /// <summary>
    /// A belt <paramref name="length"/> long across both lanes adding <paramref name="push"/> forward force to each
    /// bounce on it (negative carries backwards), marked by chevrons pointing the way it carries.
    /// </summary>
    public Course Conveyor(float length, float push)
    {
        var z0 = Z;
        Block(length, _y, Palette.Belt).With("Conveyor", new JsonObject { ["push"] = push });
        var ahead = push >= 0f ? 1f : -1f;
        for (var z = z0 + 1f; z < z0 + length - 0.5f; z += 1.6f)
            foreach (var side in new[] { -1f, 1f })
                _ground.Add(Prims.Shape($"Chevron{_ground.Count}", "Cube", new(side * 0.55f, _y + 0.02f, z), new(1.5f, 0.04f, 0.22f), Palette.BeltArrow, Palette.BeltArrowGlow)
                    .Turn(0, side * ahead * 35f, 0));
        return this;
    }

    /// <summary>Rough ground <paramref name="length"/> long that only a spiky shape grips (RoughGround), studded with small spikes.</summary>
    public Course Rough(float length, float slip = 0.25f)
    {
        var z0 = Z;
        Block(length, _y, Palette.Rough).With("RoughGround", new JsonObject { ["slip"] = slip });
        var row = 0;
        for (var z = z0 + 0.5f; z < z0 + length - 0.3f; z += 0.9f, row++)
            for (var x = -Width / 2f + 0.4f + (row % 2) * 0.45f; x < Width / 2f - 0.3f; x += 0.9f)
                _ground.Add(Prims.Shape($"Spike{_ground.Count}", "Cube", new(x, _y, z), new(0.18f, 0.18f, 0.18f), Palette.RoughSpike).Turn(45, 0, 45));
        return this;
    }

    /// <summary>
    /// A crumbling floor <paramref name="length"/> long: a tile per lane every <paramref name="tile"/> metres,
    /// each giving way <paramref name="delay"/> seconds after a runner first lands on it, over a pit
    /// <paramref name="depth"/> deep that a ramp leaves at its end.
    /// </summary>
    public Course Crumble(float length, float tile, float depth, float delay)
    {
        var z0 = Z;
        var top = _y;
        var count = Math.Max(1, (int)MathF.Round(length / tile));
        var size = length / count;
        for (var i = 0; i < count; i++)
            foreach (var lane in new[] { PlayerLane, AiLane })
            {
                // A clay tile with a dark crack across its top; the crack is a child, so it drops with the tile.
                var tileNode = new Node($"Tile{_props.Count}").At(lane * Width / 4f, top - 0.2f, z0 + size * (i + 0.5f))
                    .With("BoxCollider", new JsonObject { ["Size"] = Json.Vec(Width / 2f - 0.08f, 0.4f, size - 0.08f) })
                    .With("CrumblingTile", new JsonObject { ["delay"] = delay })
                    .Add(Prims.Shape("Slab", "Cube", System.Numerics.Vector3.Zero, new(Width / 2f - 0.08f, 0.4f, size - 0.08f), i % 2 == 0 ? Palette.Tile : Palette.TileDark))
                    .Add(Prims.Shape("Crack", "Cube", new(0, 0.205f, 0), new(0.06f, 0.01f, size * 0.8f), Palette.TileCrack).Turn(0, 25f, 0));
                _props.Add(tileNode);
            }
        return Pit(length, depth, depth * 1.5f);
    }

    /// <summary>
    /// A wall panel one lane wide and <paramref name="height"/> high, <paramref name="ahead"/> metres from here,
    /// sliding across the course and back every <paramref name="period"/> seconds (MovingWall) along a glowing track.
    /// </summary>
    public Course MovingWall(float ahead, float height, float period, float phase)
    {
        var z = Z + ahead;
        var ground = GroundAt(z);
        _props.Add(Prims.Shape($"Slider{_props.Count}", "Cube", new(0, ground + height / 2f, z + 0.2f), new(Width / 2f - 0.1f, height, 0.4f), Palette.Slider, Palette.SliderGlow)
            .With("MovingWall", new JsonObject { ["period"] = period, ["phase"] = phase, ["sweep"] = Width / 4f }));
        _props.Add(Prims.Shape($"Track{_props.Count}", "Cube", new(0, ground + 0.02f, z + 0.2f), new(Width, 0.04f, 0.5f), Palette.SliderTrack));
        return this;
    }

    /// <summary>
    /// A low roof from here over the next <paramref name="length"/> metres, <paramref name="clearance"/> over a
    /// standing runner's head, with a face up to <paramref name="grate"/> so that a high leap cannot land on top
    /// of it either. Each is one smooth solid slab, without a renderer (nothing to wedge a runner between); bars a
    /// metre apart show where it is and let the camera see through.
    /// </summary>
    public Course Roof(float length, float clearance, float grate = 10f)
    {
        var underside = _y + Runner.CapsuleHeight + clearance;
        var front = Z + 0.15f;
        _props.Add(Prims.Invisible($"RoofSlab{_props.Count}", new(0, underside + 0.15f, Z + length / 2f), new(Width, 0.3f, length)));
        _props.Add(Prims.Invisible($"RoofFace{_props.Count}", new(0, (underside + _y + grate) / 2f, front), new(Width, _y + grate - underside, 0.3f)));
        var count = Math.Max(1, (int)MathF.Ceiling(length));
        for (var i = 0; i < count; i++)
            _props.Add(Prims.Shape($"Roof{_props.Count}", "Cube", new(0, underside + 0.15f, Z + length * (i + 0.5f) / count), new(Width, 0.3f, 0.3f), Palette.AccentDeep));
        for (var y = underside + 0.9f; y < _y + grate; y += 0.8f)
            _props.Add(Prims.Shape($"Grate{_props.Count}", "Cube", new(0, y + 0.15f, front), new(Width, 0.3f, 0.3f), Palette.AccentDeep));
        foreach (var side in new[] { -1f, 1f })
            _props.Add(Prims.Shape($"RoofPost{_props.Count}", "Cylinder", new(side * (Width / 2 + 0.05f), (_y + _y + grate) / 2f, front),
                new(0.16f, grate / 2f, 0.16f), Palette.Pole));
        return this;
    }
}
