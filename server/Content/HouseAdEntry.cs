namespace Server.Content;

/// <summary>One house ad as the operator writes it: the picture is a file name in the pictures folder.</summary>
public sealed class HouseAdEntry
{
    public int ClientType;
    public string? Image;
    public string? LinkUrl;
}
