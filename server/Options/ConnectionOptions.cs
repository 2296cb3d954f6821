using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>
/// Bounds on open client connections and how long they may sit idle. Unset limits follow from the process's
/// descriptor limit read at start (see <see cref="Hosting.DescriptorBudget"/>), so a flood of idle connections
/// is turned away at accept instead of exhausting descriptors.
/// </summary>
public sealed class ConnectionOptions
{
    public const string Section = "Connections";

    /// <summary>Most client connections open at once; 0 derives it from the descriptor limit.</summary>
    [Range(0, 1_000_000)]
    public int MaxConnections { get; set; }

    /// <summary>Most client connections open at once from one address; 0 derives it from the connection limit.</summary>
    [Range(0, 1_000_000)]
    public int MaxConnectionsPerAddress { get; set; }

    /// <summary>How long a kept-alive connection may wait for its next request (and a new one for its first byte).</summary>
    [Range(1, 3600)]
    public int IdleSeconds { get; set; } = 30;

    /// <summary>How long a client may take to send a request's headers once it has begun.</summary>
    [Range(1, 600)]
    public int HeaderSeconds { get; set; } = 10;
}
