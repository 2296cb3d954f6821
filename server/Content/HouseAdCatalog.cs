using System.Text.Json;
using System.Text.RegularExpressions;
using OxBasic.Wire;
using Server.Hosting;
using Server.Protocol;

namespace Server.Content;

/// <summary>
/// The house-ad lists by package name, read from the data folder on every request so that an edit takes
/// effect at once. Entries whose picture name is not a plain PNG file name are left out with a warning.
/// </summary>
public sealed partial class HouseAdCatalog(DataFolder folder, PublicAddress publicAddress, ILogger<HouseAdCatalog> logger)
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.png\\z")]
    public static partial Regex PictureName();

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}\\z")]
    public static partial Regex PackageName();

    /// <summary>The list for <paramref name="packageName"/>; empty for an unknown package, null when the file is broken.</summary>
    public async Task<AdvertList?> ListAsync(string packageName, CancellationToken ct)
    {
        Dictionary<string, List<HouseAdEntry>>? lists;
        try
        {
            await using var stream = File.OpenRead(folder.HouseAdListPath);
            lists = await JsonSerializer.DeserializeAsync<Dictionary<string, List<HouseAdEntry>>>(stream, WireJson.Options, ct);
        }
        catch (FileNotFoundException)
        {
            return new AdvertList();
        }
        catch (DirectoryNotFoundException)
        {
            return new AdvertList();
        }
        catch (JsonException e)
        {
            logger.LogError("House-ad list {Path} does not parse: {Error}", folder.HouseAdListPath, e.Message);
            return null;
        }

        var reply = new AdvertList();
        if (lists is null || !lists.TryGetValue(packageName, out var entries) || entries is null)
            return reply;
        foreach (var entry in entries)
        {
            if (entry?.Image is null || !PictureName().IsMatch(entry.Image))
            {
                logger.LogWarning("House ad of {Package} left out: picture name '{Image}' is not a PNG file name", packageName, entry?.Image);
                continue;
            }
            reply.list.Add(new GameAdvertInfo
            {
                ClientType = entry.ClientType,
                ImgUrl = new Uri(publicAddress.Base, ServerPaths.HouseAdImages.TrimStart('/') + entry.Image).AbsoluteUri,
                LinkUrl = entry.LinkUrl,
            });
        }
        return reply;
    }

    /// <summary>Full path of a picture, for a name that <see cref="PictureName"/> accepts.</summary>
    public string PicturePath(string name) => Path.Combine(folder.HouseAdImagesPath, name);
}
