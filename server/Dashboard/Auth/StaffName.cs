using System.Text.RegularExpressions;

namespace Server.Dashboard.Auth;

/// <summary>What a staff account may be called.</summary>
public static partial class StaffName
{
    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    public static partial Regex Pattern();
}
