namespace Server.Protocol;

/// <summary>One house ad: its screen position, picture address and link.</summary>
public sealed class GameAdvertInfo
{
    public int ClientType;
    public string? ImgUrl;
    public string? LinkUrl;
}
