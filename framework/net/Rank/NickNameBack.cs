namespace OxBasic.Net;

/// <summary>The nickname the server stored for the player.</summary>
public class NickNameBack : JsonMessage
{
    public int KindID;
    public string? Machine;
    public string? NickName;
}
