namespace LevelGen;

/// <summary>
/// The forty courses, in worlds of ten (<see cref="World1"/> to <see cref="World4"/>), in rising difficulty. Each
/// level asks for a kind of shape; the later ones mix them, so that the right second stroke at the right moment
/// wins. The AI's stored shapes follow the sections, and its pace sets how demanding each level is.
/// </summary>
internal static class Levels
{
    /// <summary>
    /// The AI's pace on each level, each world's from its own file, chosen from balance runs of the AI at every
    /// pace from 0.30 to 0.90 so that the share of winning plans falls from level 1 to 40: a course that is hard for
    /// every shape needs a slower AI than an open one to be as hard.
    /// </summary>
    private static readonly float[] Paces = [.. World1.Paces, .. World2.Paces, .. World3.Paces, .. World4.Paces];

    /// <param name="pace">For tuning runs: the AI's pace on every level instead of the level's own.</param>
    public static IEnumerable<Level> All(float? pace = null)
    {
        for (var n = 1; n <= Paces.Length; n++)
            yield return Build(n, pace ?? Paces[n - 1]);
    }

    private static Level Build(int n, float pace)
    {
        var l = new Level(n, pace);
        switch ((n - 1) / 10)
        {
            case 0: World1.Build(n, l); break;
            case 1: World2.Build(n, l); break;
            case 2: World3.Build(n, l); break;
            default: World4.Build(n, l); break;
        }
        return l;
    }
}
