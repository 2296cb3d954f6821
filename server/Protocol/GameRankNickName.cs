namespace Server.Protocol;

/// <summary>Message 20008: sets a device's nickname.</summary>
public sealed class GameRankNickName
{
    public int? KindID;
    public string? Machine;
    public string? NickName;
}
