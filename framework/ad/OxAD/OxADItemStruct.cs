using Engine.Assets;

namespace OxBasic.AD.OxAD;

/// <summary>One house ad as the client holds it: the ad as received and its picture once downloaded.</summary>
public class OxADItemStruct
{
    /// <summary>The ad as received.</summary>
    public readonly GameAdvertInfo m_info;

    /// <summary>The downloaded picture, shared by every ad with the same picture address; null until it arrives.</summary>
    public Texture? texture;

    public OxADItemStruct(GameAdvertInfo info) => m_info = info;

    /// <summary>The screen position.</summary>
    public int Pos => m_info.ClientType;

    public string? ImgUrl => m_info.ImgUrl;

    public string? LinkUrl => m_info.LinkUrl;

    /// <summary>The picture is here and not yet released.</summary>
    public bool HasPicture => texture is not null && !texture.IsDestroyed;
}
