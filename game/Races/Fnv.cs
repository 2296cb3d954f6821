/*
 * Folds bytes, integers and floats into a running hash: begin with Start and pass each result to
 * the next Add; order matters.
 */
namespace Game.Races;

/// <summary>64-bit FNV-1a, for the hashes a race tape carries.</summary>
internal static class Fnv
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    public static ulong Add(ulong hash, uint bits)
    {
        for (var i = 0; i < 4; i++)
        {
            // Takes the lowest byte first, whatever the machine's byte order.
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public static ulong Add(ulong hash, ulong bits) => Add(Add(hash, (uint)bits), (uint)(bits >> 32));

    /// <summary>
    /// Hashes the exact bits, so 0 and -0 differ.
    /// </summary>
    public static ulong Add(ulong hash, float value) => Add(hash, BitConverter.SingleToUInt32Bits(value));
}
