namespace Fuzz;

/// <summary>One kind of input file, the seed files its mutations start from, and the real loaders it goes through.</summary>
public abstract class FuzzTarget
{
    /// <summary>Every target, by name.</summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
        [new Targets.LevelTemplateTarget(), new Targets.StoredShapeTarget(), new Targets.PanelTemplateTarget(), new Targets.StrokeFileTarget(),
         new Targets.AnalyticsConfigTarget(), new Targets.LevelListTarget()];

    /// <summary>The target's name on the command line and in the corpus.</summary>
    public abstract string Name { get; }

    /// <summary>The texts the mutations start from, read from the game's assets.</summary>
    public abstract IReadOnlyList<string> Seeds();

    /// <summary>
    /// Runs one input through the loaders and whatever uses what they give: true when it was taken, false when it
    /// was refused with an error. An exception that escapes is a fault of the loaders, not of the input.
    /// </summary>
    public abstract bool Run(FuzzWorld world, string input);

    /// <summary>The target named <paramref name="name"/>, or null.</summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    /// <summary>The texts of the files matching <paramref name="pattern"/> in a folder of the game's assets, by name.</summary>
    protected static IReadOnlyList<string> Files(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(FuzzWorld.GameAssets, folder), pattern).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
}
