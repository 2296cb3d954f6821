using System.Buffers;
using System.Text;

namespace Engine.Animation;

/// <summary>
/// 32-bit hashes of names, such as animator state names: FNV-1a (offset basis 2166136261, prime 16777619)
/// over the name's UTF-8 bytes, read as a signed integer. The same on every run and machine.
/// </summary>
public static class NameHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The hash of <paramref name="name"/>; null counts as the empty name.</summary>
    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return unchecked((int)OffsetBasis);
        var length = Encoding.UTF8.GetByteCount(name);
        byte[]? rented = null;
        var bytes = length <= 256 ? stackalloc byte[length] : (rented = ArrayPool<byte>.Shared.Rent(length)).AsSpan(0, length);
        Encoding.UTF8.GetBytes(name, bytes);
        var hash = OffsetBasis;
        foreach (var b in bytes)
            hash = unchecked((hash ^ b) * Prime);
        if (rented is not null)
            ArrayPool<byte>.Shared.Return(rented);
        return unchecked((int)hash);
    }
}
