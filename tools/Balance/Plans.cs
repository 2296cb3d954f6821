using Game.Balance;
using Game.UI.Strokes;

namespace Balance;

/// <summary>
/// The plans a balance run plays on every level: every stroke of the bank alone, two-stroke plans that start
/// with one of the main shapes (wide and flat, big, zigzag, tall, small: the shapes the stuck hints and the courses
/// ask for) and switch to another a third, half or two thirds of the way, and every stroke of
/// the bank followed by the strokes the stuck hints ask for.
/// </summary>
internal static class Plans
{
    public static readonly string[] SwitchShapes = ["line", "big-circle", "zigzag", "tall", "small-circle"];
    public static readonly float[] SwitchPoints = [1f / 3f, 0.5f, 2f / 3f];

    public static IReadOnlyList<RacePlan> All { get; } = Build();

    private static List<RacePlan> Build()
    {
        var plans = StrokeBank.Names.Select(name => new RacePlan(name)).ToList();
        foreach (var first in SwitchShapes)
            foreach (var second in SwitchShapes)
                if (first != second)
                    foreach (var at in SwitchPoints)
                        plans.Add(new RacePlan(first, second, at));
        plans.AddRange(StrokeBank.Names.Select(name => new RacePlan(name, FollowHints: true)));
        return plans;
    }
}
