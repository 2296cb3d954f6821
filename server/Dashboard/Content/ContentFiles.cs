using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using OxBasic.Wire;
using Server.Content;

namespace Server.Dashboard.Content;

/// <summary>
/// The dashboard's edits of the data folder: ad configuration documents and the house-ad list, written whole
/// to a temporary file and moved into place, so a request never reads half a file. Edits in this process
/// take turns.
/// </summary>
public sealed partial class ContentFiles(DataFolder folder)
{
    private readonly SemaphoreSlim _turn = new(1, 1);

    [GeneratedRegex("^([0-9]{1,9})/([0-9]{1,9})/([A-Za-z0-9]{1,32})$")]
    private static partial Regex DocumentName();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    public static partial Regex PictureStem();

    public DataFolder Folder => folder;

    /// <summary>The documents in the data folder, as "kind/platform/system", sorted.</summary>
    public List<string> Documents()
    {
        var root = Path.Combine(folder.Root, "config");
        if (!Directory.Exists(root))
            return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "ADRuleCfg_*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var parts = relative.Split('/');
            if (parts.Length != 3)
                continue;
            var name = $"{parts[0]}/{parts[1]}/{parts[2]["ADRuleCfg_".Length..^".json".Length]}";
            if (DocumentName().IsMatch(name))
                names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The path of a document named "kind/platform/system"; null for any other name.</summary>
    public string? DocumentPath(string name)
    {
        var match = DocumentName().Match(name);
        if (!match.Success)
            return null;
        return folder.AdConfigPath(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture), match.Groups[3].Value);
    }

    public async Task<string?> ReadDocumentAsync(string name, CancellationToken ct)
    {
        var path = DocumentPath(name);
        if (path is null || !File.Exists(path))
            return null;
        return await File.ReadAllTextAsync(path, ct);
    }

    /// <summary>Replaces a document (the name must be one <see cref="DocumentPath"/> accepts).</summary>
    public Task WriteDocumentAsync(string name, string text, CancellationToken ct) =>
        WriteAsync(DocumentPath(name) ?? throw new ArgumentException("not a document name", nameof(name)), System.Text.Encoding.UTF8.GetBytes(text), ct);

    /// <summary>The house-ad lists by package name; empty when the file is missing. Throws <see cref="JsonException"/> when it is broken.</summary>
    public async Task<SortedDictionary<string, List<HouseAdEntry>>> ReadHouseAdsAsync(CancellationToken ct)
    {
        if (!File.Exists(folder.HouseAdListPath))
            return new(StringComparer.Ordinal);
        await using var stream = File.OpenRead(folder.HouseAdListPath);
        var lists = await JsonSerializer.DeserializeAsync<Dictionary<string, List<HouseAdEntry>>>(stream, WireJson.Options, ct);
        return new SortedDictionary<string, List<HouseAdEntry>>(lists ?? [], StringComparer.Ordinal);
    }

    /// <summary>Reads the list, lets <paramref name="change"/> edit it, and writes it back, in this process's turn.</summary>
    public async Task<string?> ChangeHouseAdsAsync(Func<SortedDictionary<string, List<HouseAdEntry>>, string?> change, CancellationToken ct)
    {
        await _turn.WaitAsync(ct);
        try
        {
            var lists = await ReadHouseAdsAsync(ct);
            var problem = change(lists);
            if (problem is not null)
                return problem;
            var text = JsonSerializer.SerializeToUtf8Bytes(lists.Where(l => l.Value.Count > 0).ToDictionary(l => l.Key, l => l.Value),
                new JsonSerializerOptions(WireJson.Options) { WriteIndented = true });
            await WriteUnlockedAsync(folder.HouseAdListPath, text, ct);
            return null;
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>The pictures in the pictures folder, sorted by name.</summary>
    public List<string> Pictures() =>
        Directory.Exists(folder.HouseAdImagesPath)
            ? Directory.EnumerateFiles(folder.HouseAdImagesPath, "*.png").Select(Path.GetFileName).OfType<string>()
                .Where(n => HouseAdCatalog.PictureName().IsMatch(n)).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Stores a checked picture under "<paramref name="stem"/>.png".</summary>
    public Task WritePictureAsync(string stem, byte[] png, CancellationToken ct) =>
        WriteAsync(Path.Combine(folder.HouseAdImagesPath, (PictureStem().IsMatch(stem) ? stem : throw new ArgumentException("not a picture name", nameof(stem))) + ".png"), png, ct);

    private async Task WriteAsync(string path, byte[] content, CancellationToken ct)
    {
        await _turn.WaitAsync(ct);
        try
        {
            await WriteUnlockedAsync(path, content, ct);
        }
        finally
        {
            _turn.Release();
        }
    }

    private static async Task WriteUnlockedAsync(string path, byte[] content, CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        await File.WriteAllBytesAsync(temp, content, ct);
        File.Move(temp, path, overwrite: true);
    }
}
