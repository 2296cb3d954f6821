using System.Numerics;
using Game.Runners;

namespace Game.Props;

/// <summary>Measures of a runner's spring layout, read from where its springs are, not from what was drawn.</summary>
public static class SpringGeometry
{
    /// <summary>Least rise or fall between turning points, in metres, that counts as a tooth's flank.</summary>
    public const float MinSwing = 0.15f;

    /// <summary>Least rise or fall as a share of the springs' own height that counts as a flank.</summary>
    public const float MinSwingShare = 0.25f;

    /// <summary>How far the runner's springs reach along the course, front to back.</summary>
    public static float Span(InputBase runner) => Reach(runner, Vector3.UnitZ);

    /// <summary>How far the runner's springs reach from bottom to top.</summary>
    public static float Rise(InputBase runner) => Reach(runner, Vector3.UnitY);

    /// <summary>How far the runner's springs reach along <paramref name="axis"/>, in world space, from the least to the most.</summary>
    public static float Reach(InputBase runner, Vector3 axis)
    {
        var springs = runner.springObjs;
        if (springs.Count == 0)
            return 0f;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var spring in springs)
        {
            var d = Vector3.Dot(spring.Transform.Position, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return max - min;
    }

    /// <summary>
    /// How spiky the shape is: the turning points (peaks and valleys) of the springs' height along the stroke,
    /// counting only swings of at least <see cref="MinSwing"/> and <see cref="MinSwingShare"/> of the shape's
    /// height between them. A line has none, a square or a tall box one, a circle two, a zigzag of four legs three.
    /// </summary>
    public static int Teeth(InputBase runner)
    {
        var springs = runner.springObjs;
        if (springs.Count < 3)
            return 0;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var spring in springs)
        {
            var y = spring.Transform.LocalPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        var swing = MathF.Max(MinSwing, (high - low) * MinSwingShare);
        if (high - low < swing)
            return 0;
        // Follow the height with hysteresis: a peak or valley counts once the height has come back by a whole swing.
        var turns = 0;
        var direction = 0;
        var first = springs[0].Transform.LocalPosition.Y;
        float extreme = first, lowest = first, highest = first;
        for (var i = 1; i < springs.Count; i++)
        {
            var y = springs[i].Transform.LocalPosition.Y;
            if (direction == 0)
            {
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
                if (y - lowest >= swing)
                    (direction, extreme) = (1, y);
                else if (highest - y >= swing)
                    (direction, extreme) = (-1, y);
            }
            else if (direction * (y - extreme) > 0f)
                extreme = y;
            else if (MathF.Abs(y - extreme) >= swing)
            {
                turns++;
                (direction, extreme) = (-direction, y);
            }
        }
        return turns;
    }
}
