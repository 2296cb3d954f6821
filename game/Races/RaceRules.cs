using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Game.Races;

/// <summary>
/// What a race tape is checked against: the hash of each level's template and of the simulation's rules (their
/// version and the game's tuning), read from the asset files so a checker knows them before it runs anything.
/// </summary>
public static class RaceRules
{
    /// <summary>
    /// The simulation's rules version: raise it whenever a change to the code makes a recorded race play out
    /// differently, so that old tapes are refused instead of failing their check.
    /// </summary>
    public const int Version = 1;

    /// <summary>The game's tuning, part of the rules.</summary>
    public const string TuningFile = "Resources/Data/GameData.asset";

    /// <summary>The ordered list of level templates.</summary>
    public const string LevelListFile = "Resources/Data/LevelData.asset";

    private static readonly ConcurrentDictionary<string, Lazy<Identity>> s_identities = new();

    /// <summary>Hash of the rules under <paramref name="assetRoot"/>.</summary>
    public static ulong RulesHash(string assetRoot) => Of(assetRoot).Rules;

    /// <summary>
    /// Hash of the template that level <paramref name="level"/> (1-based; levels past the last cycle) plays on;
    /// null with <paramref name="error"/> when there is no such level. Only that level's file is read, once.
    /// </summary>
    public static ulong? LevelHash(string assetRoot, int level, out string? error)
    {
        var identity = Of(assetRoot);
        error = identity.Error;
        if (error is not null)
            return null;
        if (level < 1 || identity.Levels.Length == 0)
        {
            error = $"there is no level {level}";
            return null;
        }
        var hash = identity.Levels[(level - 1) % identity.Levels.Length].Value;
        error = hash.Error;
        return hash.Error is null ? hash.Value : null;
    }

    private static Identity Of(string assetRoot) =>
        s_identities.GetOrAdd(Path.GetFullPath(assetRoot), root => new Lazy<Identity>(() => Read(root))).Value;

    private static Identity Read(string root)
    {
        var rules = Fnv.Start;
        rules = Fnv.Add(rules, Encoding.UTF8.GetBytes($"rules {Version}\n"));
        try
        {
            rules = Fnv.Add(rules, File.ReadAllBytes(Path.Combine(root, TuningFile)));
            using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, LevelListFile)),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var levels = new List<Lazy<Hash>>();
            foreach (var item in list.RootElement.GetProperty("levelObjs").EnumerateArray())
            {
                var path = item.GetProperty("asset").GetString() ?? throw new InvalidDataException("a level without a template path");
                var file = Path.Combine(root, path);
                levels.Add(new Lazy<Hash>(() => HashFile(file)));
            }
            return new Identity(rules, [.. levels], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or KeyNotFoundException or InvalidOperationException)
        {
            return new Identity(rules, [], $"the level list cannot be read ({e.Message})");
        }
    }

    private static Hash HashFile(string file)
    {
        try
        {
            return new Hash(Fnv.Add(Fnv.Start, File.ReadAllBytes(file)), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Hash(0, $"the level's template cannot be read ({e.Message})");
        }
    }

    private sealed record Identity(ulong Rules, Lazy<Hash>[] Levels, string? Error);

    private readonly record struct Hash(ulong Value, string? Error);
}
