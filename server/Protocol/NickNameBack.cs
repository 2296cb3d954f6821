namespace Server.Protocol;

/// <summary>Reply to 20008: the nickname the server now holds for the device.</summary>
public sealed class NickNameBack
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
