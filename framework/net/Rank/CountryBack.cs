namespace OxBasic.Net;

/// <summary>The country the server stored for the player.</summary>
public class CountryBack : JsonMessage
{
    public int KindID;
    public string? Machine;
    public int CountryID;
}
