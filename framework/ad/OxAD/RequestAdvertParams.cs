using OxBasic.Net;

namespace OxBasic.AD.OxAD;

/// <summary>Body of the house-ad list request.</summary>
public class RequestAdvertParams : JsonMessage
{
    /// <summary>The application id (its package name).</summary>
    public string? PackageName;
}
