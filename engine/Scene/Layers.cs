namespace Engine;

/// <summary>
/// The 32 named layers of scene objects. Layer 0 is "Default" and layer 5 is "UI"; other names take the
/// next free index the first time they are asked for, so templates may name layers freely. The table is one per
/// process on purpose: a name keeps its index for every host, and a layer's index never changes what it collides with.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[32];
    private static readonly object s_gate = new();

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }

    /// <summary>Index of the layer named <paramref name="name"/>, made on first use; -1 when all 32 are taken.</summary>
    public static int GetOrAdd(string name)
    {
        // Names are written once and never change, so a known one is found without the lock.
        var known = IndexOf(name);
        if (known >= 0)
            return known;
        lock (s_gate)
        {
            var index = IndexOf(name);
            if (index >= 0)
                return index;
            for (var i = 8; i < 32; i++)
            {
                if (s_names[i] is null)
                {
                    s_names[i] = name;
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < 32; i++)
            if (s_names[i] == name)
                return i;
        return -1;
    }

    /// <summary>Name of layer <paramref name="index"/>, or an empty text for an unnamed one.</summary>
    public static string NameOf(int index) => index is >= 0 and < 32 ? s_names[index] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names are made as by <see cref="GetOrAdd"/>.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var index = GetOrAdd(name);
            if (index >= 0)
                mask |= 1 << index;
        }
        return mask;
    }
}
