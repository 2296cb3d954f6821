namespace Server.Protocol;

/// <summary>Message 20006: asks for a ranking list (the member is spelled <c>rankType</c> on the wire).</summary>
public sealed class PlayerRankDataQuest
{
    public int? KindID;
    public string? Machine;
    public int? rankType;
}
