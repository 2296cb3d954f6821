namespace Server.Protocol;

/// <summary>Reply to 20007: the country the server now holds for the device.</summary>
public sealed class CountryBack
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}
