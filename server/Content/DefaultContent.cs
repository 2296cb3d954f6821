/*
 * Seeds the data folder at startup with usable sample content, so that the ad configuration and
 * house-ad lookups find something to serve. EnsureIn walks the documents and pictures, and
 * WriteIfMissing decides for each path whether to write. The pictures are not stored as files:
 * Stripes computes the pixels and PngEncoder turns them into bytes.
 */
using System.Text;

namespace Server.Content;

/// <summary>
/// Fills a fresh data folder with a working ad configuration document, house-ad list and pictures. Files that
/// exist are never touched, so an operator's edits survive restarts; concurrent starts each write a temporary
/// file and keep whichever lands first.
/// </summary>
public static class DefaultContent
{
    /// <summary>
    /// Written out as it stands, so it must remain valid JSON.
    /// </summary>
    public const string AdConfig = """
        {"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"springdash-rewarded-1"},{"Id":2,"ADMgrType":0,"ADId":"springdash-interstitial-1"},{"Id":3,"ADMgrType":0,"ADId":"springdash-banner-1"},{"Id":4,"ADMgrType":6,"ADId":"springdash-rewarded-2"}],"RuleInfo":[{"Id":1,"Ads":[1,4],"PlayDur":30},{"Id":2,"Ads":[2],"PlayDur":60},{"Id":3,"Ads":[3],"PlayDur":0}]}
        """;

    /// <summary>
    /// Each Image must name an entry of Pictures and satisfy HouseAdCatalog.PictureName, or the ad
    /// points to a missing picture or is left out of the list.
    /// </summary>
    public const string HouseAds = """
        {
          "com.oxstudio.springdash": [
            { "ClientType": 1, "Image": "promo-sky.png", "LinkUrl": "https://example.com/games/spring-dash" },
            { "ClientType": 1, "Image": "promo-sunset.png", "LinkUrl": "https://example.com/games/sunset-hop" },
            { "ClientType": 2, "Image": "promo-meadow.png", "LinkUrl": "https://example.com/games/meadow-run" }
          ]
        }
        """;

    /// <summary>The generated pictures: name and the two colours of its diagonal stripes.</summary>
    private static readonly (string Name, (byte R, byte G, byte B) A, (byte R, byte G, byte B) B)[] Pictures =
    [
        ("promo-sky.png", (70, 150, 230), (240, 248, 255)),
        ("promo-sunset.png", (240, 120, 60), (255, 214, 120)),
        ("promo-meadow.png", (80, 170, 90), (230, 245, 200)),
    ];

    public const int PictureWidth = 160;
    public const int PictureHeight = 80;

    /// <summary>
    /// May run on every start. The first document lands in config/1/1/ADRuleCfg_Android.json under
    /// the root; other kinds, platforms and systems get no default.
    /// </summary>
    public static void EnsureIn(DataFolder folder)
    {
        Directory.CreateDirectory(folder.Root);
        WriteIfMissing(folder.AdConfigPath(1, 1, "Android"), Encoding.UTF8.GetBytes(AdConfig));
        WriteIfMissing(folder.HouseAdListPath, Encoding.UTF8.GetBytes(HouseAds));
        foreach (var (name, a, b) in Pictures)
            WriteIfMissing(Path.Combine(folder.HouseAdImagesPath, name), Stripes(a, b));
    }

    /// <summary>
    /// Returns an encoded PNG, not raw pixels.
    /// </summary>
    private static byte[] Stripes((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var rgb = new byte[PictureWidth * PictureHeight * 3];
        for (int y = 0; y < PictureHeight; y++)
        for (int x = 0; x < PictureWidth; x++)
        {
            // Pixels with equal x + y share a colour, which makes the stripes diagonal: sums 0 to
            // 15 take a, 16 to 31 take b, and 32 starts again with a.
            var c = (x + y) / 16 % 2 == 0 ? a : b;
            // Three bytes per pixel, row by row: x = 2, y = 1 gives (160 + 2) * 3 = 486.
            int i = (y * PictureWidth + x) * 3;
            rgb[i] = c.R;
            rgb[i + 1] = c.G;
            rgb[i + 2] = c.B;
        }
        return PngEncoder.Encode(PictureWidth, PictureHeight, rgb);
    }

    private static void WriteIfMissing(string path, byte[] content)
    {
        if (File.Exists(path))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temporary file sits beside its target so that the move is a rename within one
        // folder, and readers never find a half-written file at the final path. The random part
        // keeps concurrent starts apart.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, content);
        try
        {
            // Without overwrite the move fails if another process got there first. The filter
            // treats only that case as success; any other IOException reaches the caller.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
        }
    }
}
