/*
 * Seeds a data folder with starter files at the paths DataFolder defines, so that readers such as
 * HouseAdCatalog find something to serve. EnsureIn goes through the documents and the pictures,
 * and hands each path with its bytes to WriteIfMissing, which decides whether to write. The
 * pictures are not stored as data but painted by PromoPicture.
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
    /// The numbers under "Ads" in each rule refer to "Id" values in "ADInfo"; rule 1, for example,
    /// lists ads 1 and 4. Change both sides together.
    /// </summary>
    public const string AdConfig = """
        {"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"springdash-rewarded-1"},{"Id":2,"ADMgrType":0,"ADId":"springdash-interstitial-1"},{"Id":3,"ADMgrType":0,"ADId":"springdash-banner-1"},{"Id":4,"ADMgrType":6,"ADId":"springdash-rewarded-2"}],"RuleInfo":[{"Id":1,"Ads":[1,4],"PlayDur":30},{"Id":2,"Ads":[2],"PlayDur":60},{"Id":3,"Ads":[3],"PlayDur":0}]}
        """;

    /// <summary>
    /// Each "Image" must equal a name in Pictures, or the list would point to a file that is never
    /// generated. It must also pass HouseAdCatalog.PictureName, which drops other entries.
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

    /// <summary>The generated pictures: name and the promoted game's colours.</summary>
    private static readonly (string Name, PromoPicture.Palette Palette)[] Pictures =
    [
        ("promo-sky.png", new((70, 150, 230), (200, 228, 250), (120, 200, 120), (61, 123, 242))),
        ("promo-sunset.png", new((240, 120, 60), (255, 214, 150), (150, 110, 170), (255, 138, 61))),
        ("promo-meadow.png", new((120, 190, 240), (225, 245, 215), (80, 170, 90), (230, 90, 120))),
    ];

    /// <summary>
    /// Twice as wide as high; PromoPicture uses this ratio to keep its circles round.
    /// </summary>
    public const int PictureWidth = 160;
    public const int PictureHeight = 80;

    public static void EnsureIn(DataFolder folder)
    {
        Directory.CreateDirectory(folder.Root);
        WriteIfMissing(folder.AdConfigPath(1, 1, "Android"), Encoding.UTF8.GetBytes(AdConfig));
        WriteIfMissing(folder.HouseAdListPath, Encoding.UTF8.GetBytes(HouseAds));
        foreach (var (name, palette) in Pictures)
            WriteIfMissing(Path.Combine(folder.HouseAdImagesPath, name), PromoPicture.Paint(PictureWidth, PictureHeight, palette));
    }

    private static void WriteIfMissing(string path, byte[] content)
    {
        if (File.Exists(path))
            return;
        // Needed for nested targets: the ad configuration sits several folders below the root.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temporary file lies in the target's own folder, so the move is a rename and no
        // reader sees a half-written file. The GUID keeps concurrent starts from writing to the
        // same temporary name.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, content);
        try
        {
            // Throws when another start has created the target since the check above.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The other start's file stays and this copy is dropped. An IOException while the
            // target is still missing does not pass the filter and reaches the caller.
            File.Delete(temp);
        }
    }
}
