using Game.Runners;

namespace Game.Props;

/// <summary>Measures of a runner's spring layout, read from where its springs are, not from what was drawn.</summary>
public static class SpringGeometry
{
    /// <summary>Least rise or fall between turning points, in metres, that counts as a tooth's flank.</summary>
    public const float MinSwing = 0.15f;

    /// <summary>Least rise or fall as a share of the springs' own height that counts as a flank.</summary>
    public const float MinSwingShare = 0.25f;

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
