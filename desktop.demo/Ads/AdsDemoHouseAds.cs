using System.Numerics;
using Desktop.Platform;
using Engine;
using Engine.UI;
using OxBasic.AD.OxAD;
using OxBasic.Wire;
using static Desktop.Demo.Ads.AdsDemoWidgets;

namespace Desktop.Demo.Ads;

/// <summary>
/// The demo's house-ad row: the studio's house ads of one position rotating in order, each picture shown as it
/// arrives; a click opens its link in the browser (http and https only).
/// </summary>
internal sealed class AdsDemoHouseAds
{
    /// <summary>The screen position the row shows.</summary>
    public const int Position = 1;

    /// <summary>Game seconds each house ad stays.</summary>
    public const float Duration = 4f;

    private readonly OxAD _client;
    private readonly AdsDemoLog _log;
    private readonly UIImage _picture;
    private readonly UIText _status;
    private readonly LinkOpener _opener = new();
    private OxAD.PlayUnit? _unit;
    private OxADItemStruct? _shown;

    public AdsDemoHouseAds(Transform root, Vector2 position, string listUrl, AdsDemoLog log)
    {
        _log = log;
        _client = new OxAD(listUrl, ServerPaths.GamePackageName);
        Label(root, "house ads", position + new Vector2(0f, 20f), new Vector2(420f, 50f), 30f);
        var frame = TopLeft("House Ad", root, position + new Vector2(430f, 0f), new Vector2(240f, 100f));
        _picture = Fill(frame.Owner, Paper);
        _picture.PreserveAspect = true;
        frame.Owner.AddComponent<UIButton>().OnClick.AddListener(Open);
        _status = Label(root, "asking " + listUrl, position + new Vector2(690f, 10f), new Vector2(350f, 80f), 22f);
    }

    /// <summary>Polls the client; the rotation starts once the list is there, since a unit takes the list as it is when made.</summary>
    public void Update()
    {
        _client.OnUpdate();
        if (_unit is not null || !_client.HaveInfo)
            return;
        _unit = _client.CreatPlayer(Position, OxAD.PlayMode.Order, Duration);
        _unit.OnPlay = Show;
        _unit.Play();
        _status.Text = $"{_unit.Playlist.Count} at position {Position}";
        _log.Add($"house ads: list with {_client.Ads!.Count} ads");
    }

    private void Show(OxADItemStruct item)
    {
        _shown = item;
        _picture.Sprite = UISprite.From(item.texture!);
        _picture.Color = Color.White;
        _log.Add("house ad shown: " + item.LinkUrl);
    }

    private void Open()
    {
        if (_shown?.LinkUrl is not { } link)
            return;
        _log.Add(_opener.Open(link) ? "house ad opened: " + link : "house ad link not opened: " + link);
    }
}
