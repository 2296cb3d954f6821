using System.Globalization;

namespace Server.Hosting;

/// <summary>
/// How many client connections the process can hold: its open-file limit, less what is open at start and a
/// reserve for the database, served files and the runtime. Past its descriptor limit the accept loop spins
/// and the process runs out of memory, so the connection limit must stay below it.
/// </summary>
public sealed record DescriptorBudget(long Limit, int OpenAtStart)
{
    /// <summary>Descriptors kept for everything but client connections (database pools, pictures, logs).</summary>
    public const int Reserve = 256;

    /// <summary>Fewest connections worth starting with; a smaller budget means the limit is set too low.</summary>
    public const int MinimumConnections = 16;

    /// <summary>Client connections that fit; the default connection limit.</summary>
    public int Connections => (int)Math.Clamp(Limit - OpenAtStart - Reserve, 0, 1_000_000);

    /// <summary>The default per-address cap: an eighth of the connection limit, so a few addresses cannot fill it.</summary>
    public static int DefaultPerAddress(int maxConnections) => Math.Max(MinimumConnections / 2, maxConnections / 8);

    /// <summary>The limits to run with: configured values checked against the budget, defaults derived from it.</summary>
    public (int MaxConnections, int PerAddress) Resolve(int configuredMax, int configuredPerAddress)
    {
        if (Connections < MinimumConnections)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The open-file limit ({Limit}, {OpenAtStart} open) leaves room for {Connections} connections; raise it (ulimit -n) to at least {OpenAtStart + Reserve + MinimumConnections}."));
        if (configuredMax > Connections)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"Connections:MaxConnections is {configuredMax}, but the open-file limit ({Limit}, {OpenAtStart} open, {Reserve} kept) allows {Connections}."));
        var max = configuredMax > 0 ? configuredMax : Connections;
        var perAddress = configuredPerAddress > 0 ? Math.Min(configuredPerAddress, max) : DefaultPerAddress(max);
        return (max, perAddress);
    }

    /// <summary>This process's soft open-file limit and its open descriptors, read from /proc where there is one.</summary>
    public static DescriptorBudget OfThisProcess()
    {
        long limit = 1024;
        int open = 64;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                limit = soft == "unlimited" ? 1_000_000 : long.Parse(soft, CultureInfo.InvariantCulture);
            }
            open = Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // No /proc (another system): the common default limit, which is the cautious guess.
        }
        return new DescriptorBudget(limit, open);
    }
}
