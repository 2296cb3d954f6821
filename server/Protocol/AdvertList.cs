namespace Server.Protocol;

/// <summary>House-ad list reply, in the server's order.</summary>
public sealed class AdvertList
{
    public List<GameAdvertInfo> list = [];
}
