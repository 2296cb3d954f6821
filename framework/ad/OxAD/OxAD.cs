using Engine.Assets;
using Engine.Logging;
using OxBasic.Net;

namespace OxBasic.AD.OxAD;

/// <summary>
/// The house-ad client: asks the house-ad service once for this application's ads, downloads their pictures on
/// demand, and offers play units that rotate through the ads of one screen position. Polled once per frame by
/// its owner through <see cref="OnUpdate"/>; main thread only.
/// </summary>
public partial class OxAD
{
    /// <summary>The key under which the list reply is told apart from picture downloads.</summary>
    public const string MainKey = "Main";

    /// <summary>Largest picture accepted, in pixels (4096 × 4096); a larger one is refused before it is decoded.</summary>
    public const int MaxPicturePixels = 4096 * 4096;

    internal readonly WebChannel channle = new();
    private readonly Dictionary<string, bool> imgstate = new(StringComparer.Ordinal);
    private readonly List<PlayUnit> playunitlist = new();
    private readonly string mainurl;
    private readonly string appid;
    private List<OxADItemStruct>? adlist;

    /// <summary>Stores the service address and the application id and sends the list request at once.</summary>
    public OxAD(string url, string appid)
    {
        mainurl = url;
        this.appid = appid;
        QuestInfo();
    }

    /// <summary>The list has arrived.</summary>
    public bool HaveInfo => adlist is not null;

    /// <summary>The house ads, or none before the list arrived.</summary>
    public IReadOnlyList<OxADItemStruct>? Ads => adlist;

    /// <summary>Play units made and not yet dropped.</summary>
    public IReadOnlyList<PlayUnit> PlayUnits => playunitlist;

    /// <summary>Sends the list request; a later reply replaces the list.</summary>
    public void QuestInfo()
    {
        var body = new RequestAdvertParams { PackageName = appid }.GetBytes();
        channle.Send(mainurl, body, (error, data) => OnDataBack(MainKey, error, data));
    }

    /// <summary>Downloads the missing pictures of the ads at <paramref name="pos"/>.</summary>
    public void DownAD(int pos)
    {
        if (adlist is null)
        {
            EngineLog.Error("DownAD No Info");
            return;
        }
        foreach (var item in adlist)
        {
            if (item.Pos == pos && !item.HasPicture && item.ImgUrl is { } url)
                DownImg(url);
        }
    }

    /// <summary>A new list of the ads at <paramref name="pos"/>, in list order; empty before the list arrived.</summary>
    public List<OxADItemStruct> GetADByPos(int pos) => adlist?.Where(a => a.Pos == pos).ToList() ?? new();

    /// <summary>A new list of the ads whose picture address is <paramref name="url"/>.</summary>
    public List<OxADItemStruct> GetADByImgUrl(string url) => adlist?.Where(a => a.ImgUrl == url).ToList() ?? new();

    /// <summary>A new list of the ads whose link is <paramref name="url"/>.</summary>
    public List<OxADItemStruct> GetADByLinkUrl(string url) => adlist?.Where(a => a.LinkUrl == url).ToList() ?? new();

    /// <summary>Per-frame step: answers of the channel, then the play units; closed units are dropped.</summary>
    public void OnUpdate()
    {
        channle.OnUpdate();
        for (var i = 0; i < playunitlist.Count;)
        {
            var unit = playunitlist[i];
            if (unit.closed)
            {
                playunitlist.RemoveAt(i);
                continue;
            }
            unit.OnUpdate();
            i++;
        }
    }

    /// <summary>Releases the pictures of the ads at <paramref name="pos"/> (shared pictures go for every ad that has them).</summary>
    public void ClearRes(int pos) => Release(adlist?.Where(a => a.Pos == pos));

    /// <summary>Releases every picture.</summary>
    public void ClearAllRes() => Release(adlist);

    /// <summary>Makes a play unit for the ads at <paramref name="pos"/> as they are now.</summary>
    public PlayUnit CreatPlayer(int pos, PlayMode pm, float dur)
    {
        PlayUnit unit = pm == PlayMode.Random ? new PlayUnit_Random() : new PlayUnit_Order();
        unit.Init(this, GetADByPos(pos), dur);
        playunitlist.Add(unit);
        return unit;
    }

    /// <summary>Downloads one picture unless it is already on its way.</summary>
    internal void DownImg(string url)
    {
        if (imgstate.TryGetValue(url, out var inFlight) && inFlight)
            return;
        imgstate[url] = true;
        channle.Get(url, (error, data) => OnDataBack(url, error, data));
    }

    private void OnDataBack(string url, string? erro, byte[]? data)
    {
        if (url == MainKey)
        {
            if (!string.IsNullOrEmpty(erro))
            {
                EngineLog.Error("OxAD MainInfo Error:" + erro);
                return;
            }
            AdvertList? reply;
            try
            {
                reply = data is null || data.Length == 0 ? null : JsonMessage.Deserialize<AdvertList>(data);
            }
            catch (System.Text.Json.JsonException e)
            {
                EngineLog.Error("OxAD MainInfo Error: the reply is not a house-ad list (" + e.Message + ")");
                return;
            }
            adlist = (reply?.list ?? new()).Where(i => i is not null).Select(i => new OxADItemStruct(i)).ToList();
            return;
        }

        imgstate[url] = false;
        if (!string.IsNullOrEmpty(erro) || data is null)
            return;
        var image = Texture.Decode(data, MaxPicturePixels, out var error);
        if (image is null)
        {
            EngineLog.Error($"OxAD picture {url}: {error}");
            return;
        }
        OnImageDown(url, image);
    }

    private void OnImageDown(string url, Texture image)
    {
        foreach (var item in GetADByImgUrl(url))
            item.texture = image;
    }

    private static void Release(IEnumerable<OxADItemStruct>? items)
    {
        if (items is null)
            return;
        foreach (var item in items.ToList())
        {
            if (item.texture is null)
                continue;
            item.texture.Destroy();
            item.texture = null;
        }
    }
}
