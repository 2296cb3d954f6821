using System.Security.Cryptography;
using System.Text;

namespace Server.Statistics;

/// <summary>
/// Stands in for other devices' machine ids in ranking lists. A machine id is the protocol's only credential,
/// so lists carry a keyed hash instead: stable for a device, shaped like an id, and useless for writing.
/// </summary>
public sealed class MachineMask(byte[] key)
{
    public string Mask(string machine)
    {
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(machine), hash);
        return Convert.ToHexStringLower(hash[..16]);
    }
}
