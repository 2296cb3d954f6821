namespace Game.Tests.Support;

/// <summary>A private copy of the game's assets in a temporary folder, for tests that break a file; removed on dispose.</summary>
internal sealed class AssetCopy : IDisposable
{
    public AssetCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "game-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(GameAssets.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(GameAssets.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    /// <summary>Replaces the text of the asset at <paramref name="assetPath"/>.</summary>
    public void Write(string assetPath, string text) => File.WriteAllText(Path.Combine(Root, assetPath), text);

    /// <summary>The text of the asset at <paramref name="assetPath"/>.</summary>
    public string Read(string assetPath) => File.ReadAllText(Path.Combine(Root, assetPath));

    public void Delete(string assetPath) => File.Delete(Path.Combine(Root, assetPath));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
