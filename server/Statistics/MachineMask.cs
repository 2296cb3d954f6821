using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Server.Statistics;

/// <summary>
/// Stands in for other devices' machine ids in ranking lists. A machine id is the protocol's only credential,
/// so lists carry a keyed hash instead: stable for a device, shaped like an id, and useless for writing.
/// The top of a board is asked for over and over, so recent masks are remembered (a pure function of the id,
/// so no process holds anything another could disagree with).
/// </summary>
public sealed class MachineMask(byte[] key)
{
    private const int Remembered = 50_000;
    private readonly ConcurrentDictionary<string, string> _recent = new(StringComparer.Ordinal);

    public string Mask(string machine)
    {
        if (_recent.TryGetValue(machine, out var known))
            return known;
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(machine), hash);
        var masked = Convert.ToHexStringLower(hash[..16]);
        if (_recent.Count >= Remembered)
            _recent.Clear();
        _recent[machine] = masked;
        return masked;
    }
}
