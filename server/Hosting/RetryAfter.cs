using System.Globalization;

namespace Server.Hosting;

/// <summary>Formats a Retry-After header: whole seconds, rounded up, at least one.</summary>
public static class RetryAfter
{
    public static string Seconds(TimeSpan wait) =>
        Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}
