using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>
/// The keys fed to the engine's keyboard state, each with the name scripts ask for: raylib's key names
/// ("A", "F11", "Escape", "LeftShift", "Kp5"), except that the digit keys are "0" to "9".
/// </summary>
public static class KeyNames
{
    private static readonly (KeyboardKey Key, string Name)[] s_all = Build();

    /// <summary>Every key the backend reports, in a fixed order.</summary>
    public static ReadOnlySpan<(KeyboardKey Key, string Name)> All => s_all;

    /// <summary>The engine's name for <paramref name="key"/>, or null for a key it does not report.</summary>
    public static string? NameOf(KeyboardKey key)
    {
        foreach (var (k, name) in s_all)
            if (k == key)
                return name;
        return null;
    }

    private static (KeyboardKey, string)[] Build()
    {
        var keys = new List<(KeyboardKey, string)>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (key == KeyboardKey.Null)
                continue;
            var name = key switch
            {
                >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((int)key - (int)KeyboardKey.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => key.ToString(),
            };
            if (!keys.Exists(k => k.Item1 == key))
                keys.Add((key, name));
        }
        return keys.ToArray();
    }
}
