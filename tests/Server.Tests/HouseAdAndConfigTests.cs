/*
 * Covers the content a server hands out besides statistics: the house ad list, its pictures and
 * the ad configuration documents. Each test starts its own server and reads the answers through
 * the plain HTTP client, since none of them is byte-mapped. The last test runs two servers in turn
 * on one data folder and edits the files between them, so the first must be stopped before the
 * edit and the second started after it.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using OxBasic.Wire;
using Server.Content;
using Server.Tests.Support;
using StbImageSharp;

namespace Server.Tests;

public sealed class HouseAdAndConfigTests
{
    /// <summary>
    /// The package name goes in unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static StringContent ListRequest(string package) => new("{\"PackageName\":\"" + package + "\"}");

    [Fact]
    public async Task The_house_ad_list_is_plain_JSON_with_picture_addresses_from_the_public_base_not_the_Host_header()
    {
        await using var s = await RunningServer.StartAsync(o => o.Settings["HouseAds:PublicBaseAddress"] = "https://cdn.example.test/studio");
        // TrimStart makes the path relative, so that it is resolved under the client's base
        // address and not from the root of the host.
        using var request = new HttpRequestMessage(HttpMethod.Post, ServerPaths.HouseAdList.TrimStart('/')) { Content = ListRequest(ServerPaths.GamePackageName) };
        // A Host header that differs from the configured base shows which of the two the picture
        // addresses are built from.
        request.Headers.Host = "evil.example";
        using var response = await s.Http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        // The first byte on the wire is already the opening brace, so there is neither a byte map
        // nor a prefix before the JSON.
        Assert.Equal((byte)'{', body[0]);
        using var document = JsonDocument.Parse(body);
        var list = document.RootElement.GetProperty("list").EnumerateArray().ToList();
        Assert.Equal([1, 1, 2], list.Select(e => e.GetProperty("ClientType").GetInt32()));
        Assert.Equal(["ClientType", "ImgUrl", "LinkUrl"], list[0].EnumerateObject().Select(p => p.Name));
        Assert.All(list, e => Assert.StartsWith("https://cdn.example.test/studio/Advert/Images/", e.GetProperty("ImgUrl").GetString()));

        // An unknown package of valid form gets an empty list with the same outer shape, while a
        // name such as ../etc is refused as malformed.
        using var unknown = await s.Http.PostAsync(ServerPaths.HouseAdList.TrimStart('/'), ListRequest("com.unknown.app"));
        Assert.Equal("{\"list\":[]}", await unknown.Content.ReadAsStringAsync());
        using var bad = await s.Http.PostAsync(ServerPaths.HouseAdList.TrimStart('/'), ListRequest("../etc"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Fact]
    public async Task Listed_pictures_are_served_as_PNG_from_the_bound_address()
    {
        await using var s = await RunningServer.StartAsync();
        using var response = await s.Http.PostAsync(ServerPaths.HouseAdList.TrimStart('/'), ListRequest(ServerPaths.GamePackageName));
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        foreach (var entry in document.RootElement.GetProperty("list").EnumerateArray())
        {
            var url = entry.GetProperty("ImgUrl").GetString()!;
            // With no public base address set, the picture addresses start with the address the
            // server is bound to, so they can be fetched directly in the next step.
            Assert.StartsWith(s.Server.BaseAddress.AbsoluteUri, url);
            using var picture = await s.Http.GetAsync(url);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            // Decoding the picture proves that the bytes really are an image of the expected size,
            // which the content type alone would not.
            var image = ImageResult.FromMemory(await picture.Content.ReadAsByteArrayAsync(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((DefaultContent.PictureWidth, DefaultContent.PictureHeight), (image.Width, image.Height));
        }
    }

    [Fact]
    public async Task Documents_in_the_data_folder_are_served_as_edited_and_survive_a_restart()
    {
        using var folder = new TempFolder();
        // The inner block disposes the first server before the files are rewritten, but the folder
        // lives on until the end of the test.
        await using (var s = await RunningServer.StartAsync(o => o.DataDirectory = folder.Path))
        {
            var document = await s.Http.GetStringAsync(string.Format(ServerPaths.AdConfigFormat, 1, 1, "Android").TrimStart('/'));
            using var parsed = JsonDocument.Parse(document);
            Assert.True(parsed.RootElement.GetProperty("ADInfo").GetArrayLength() > 0);
            Assert.All(parsed.RootElement.GetProperty("RuleInfo").EnumerateArray(),
                r => Assert.Equal(["Id", "Ads", "PlayDur"], r.EnumerateObject().Select(p => p.Name)));
        }

        var edited = "{\"ADInfo\":[],\"RuleInfo\":[{\"Id\":9,\"Ads\":[],\"PlayDur\":1.5}]}";
        await File.WriteAllTextAsync(new DataFolder(folder.Path).AdConfigPath(1, 1, "Android"), edited);
        // The package key is typed out here and must equal GamePackageName, which the request
        // below asks for. The second entry points out of the picture folder to the database file.
        await File.WriteAllTextAsync(new DataFolder(folder.Path).HouseAdListPath,
            "{\"com.oxstudio.springdash\":[{\"ClientType\":5,\"Image\":\"promo-sky.png\",\"LinkUrl\":\"https://x.test\"}," +
            "{\"ClientType\":6,\"Image\":\"../studio.db\",\"LinkUrl\":\"https://y.test\"}]}", Encoding.UTF8);

        await using var restarted = await RunningServer.StartAsync(o => o.DataDirectory = folder.Path);
        // Compared as whole text, so the document must come back exactly as written and not parsed
        // and written anew.
        Assert.Equal(edited, await restarted.Http.GetStringAsync("Config/1/1/ADRuleCfg_Android.json"));
        using var list = await restarted.Http.PostAsync(ServerPaths.HouseAdList.TrimStart('/'), ListRequest(ServerPaths.GamePackageName));
        using var adverts = JsonDocument.Parse(await list.Content.ReadAsStringAsync());
        // Of the two entries only ClientType 5 is left: the one with the path in its Image is
        // dropped, and the log says why, without failing the whole list.
        Assert.Equal(5, Assert.Single(adverts.RootElement.GetProperty("list").EnumerateArray()).GetProperty("ClientType").GetInt32());
        Assert.Contains(restarted.Log.Lines, l => l.Text.Contains("not a PNG file name"));
    }
}
