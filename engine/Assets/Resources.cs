using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// Packaged resources: assets under the asset root's "Resources/" folder named without extension
/// ("Data/GameData" is "Resources/Data/GameData.asset"). They stay loaded for the rest of the run.
/// </summary>
public static class Resources
{
    /// <summary>The folder under the asset root that resource paths start in.</summary>
    public const string Folder = "Resources";

    /// <summary>The text of the text resource at <paramref name="path"/>; null (one error logged) when there is none.</summary>
    public static string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>; null (one error logged) when there is none.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var relative = AssetPaths.Normalize(path, out var error);
        if (relative is null)
        {
            EngineLog.Error($"Resources '{path}': {error}");
            return null;
        }
        var loader = AssetLoader.Current;
        var candidates = Candidates(typeof(T));
        foreach (var extension in candidates)
        {
            var assetPath = $"{Folder}/{relative}{extension}";
            var full = AssetPaths.ToFull(loader.Root, assetPath);
            if (full is null || !File.Exists(full))
                continue;
            var handle = loader.LoadResident(assetPath);
            if (handle?.AssetObject is not Asset asset)
                return null;
            if (AssetKinds.Convert(asset, typeof(T), out error) is T found)
                return found;
            EngineLog.Error($"{assetPath}: {error}");
            return null;
        }
        EngineLog.Error($"Resources '{path}': no {typeof(T).Name} resource at {Folder}/{relative} (tried {string.Join(", ", candidates)})");
        return null;
    }

    /// <summary>
    /// Every resource under the folder (and its subfolders) that is a <typeparamref name="T"/>, ordered by path;
    /// an empty list, with one error logged, when the folder does not exist.
    /// </summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        var error = "";
        var relative = string.IsNullOrWhiteSpace(folder) ? "" : AssetPaths.Normalize(folder, out error);
        if (relative is null)
        {
            EngineLog.Error($"Resources folder '{folder}': {error}");
            return results;
        }
        var loader = AssetLoader.Current;
        var baseFolder = relative.Length == 0 ? Folder : $"{Folder}/{relative}";
        var full = AssetPaths.ToFull(loader.Root, baseFolder);
        if (full is null || !Directory.Exists(full))
        {
            EngineLog.Error($"Resources folder '{folder}': no folder {baseFolder} under the asset root");
            return results;
        }
        var files = Directory.GetFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(loader.Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var assetPath in files)
        {
            if (!AssetKinds.TryGet(AssetPaths.Extension(assetPath), out var kind) || !AssetKinds.CanYield(kind, typeof(T)))
                continue;
            var handle = loader.LoadResident(assetPath);
            if (handle?.AssetObject is not Asset asset)
                continue;
            if (AssetKinds.Convert(asset, typeof(T), out _) is T found)
                results.Add(found);
            else
                loader.DropResident(assetPath);
        }
        return results;
    }

    /// <summary>Known extensions whose assets can be a <paramref name="wanted"/>, in trying order.</summary>
    private static string[] Candidates(Type wanted) =>
        AssetKinds.Extensions.Where(e => AssetKinds.TryGet(e, out var kind) && AssetKinds.CanYield(kind, wanted)).ToArray();
}
