namespace Server.Protocol;

/// <summary>Message 20007: sets a device's country.</summary>
public sealed class GameRankCountry
{
    public int? KindID;
    public string? Machine;
    public int? CountryID;
}
