namespace Server.Protocol;

/// <summary>House-ad list request.</summary>
public sealed class RequestAdvertParams
{
    public string? PackageName;
}
