using LevelGen;

// Writes the game's authored data under game/assets: tuning, level list, level templates, runner, spring,
// input line, gold and effect templates, the runners' animator data, stored AI shapes and the pickup sound.
// LevelGen [DIR] [--pace P]: --pace gives every level's AI one pace, for tuning runs into another folder.
var paceAt = Array.IndexOf(args, "--pace");
float? pace = paceAt >= 0 && paceAt + 1 < args.Length
    ? float.Parse(args[paceAt + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture)
    : null;
var folders = args.Where((a, i) => a != "--pace" && (paceAt < 0 || i != paceAt + 1)).ToArray();
var root = folders.Length > 0 ? folders[0] : FindAssets();
var written = Generator.WriteAll(root, pace);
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
