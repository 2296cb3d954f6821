using LevelGen;

// Writes the game's authored data under game/assets: tuning, level list, level templates, runner, spring,
// input line, gold and effect templates, the runners' animator data, stored AI shapes and the pickup sound.
var root = args.Length > 0 ? args[0] : FindAssets();
var written = Generator.WriteAll(root);
Console.WriteLine($"LevelGen: wrote {written} files under {root}");

static string FindAssets()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "game", "assets");
        if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "SpringDash.slnx")))
            return candidate;
    }
    throw new DirectoryNotFoundException("Run LevelGen inside the repository, or pass the assets folder as the first argument.");
}
