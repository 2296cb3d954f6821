using Engine.Templates;

namespace Engine.Assets;

/// <summary>The extensions the loader knows and the kind of asset each one gives.</summary>
internal static class AssetKinds
{
    /// <summary>Known extensions, in the order packaged resources try them.</summary>
    public static readonly string[] Extensions =
        [".asset", ".prefab", ".scene", ".json", ".txt", ".xml", ".bytes", ".png", ".jpg", ".jpeg", ".wav", ".ogg", ".ttf"];

    public static bool TryGet(string extension, out AssetKind kind)
    {
        switch (extension)
        {
            case ".prefab": kind = AssetKind.Template; return true;
            case ".scene": kind = AssetKind.Scene; return true;
            case ".asset": kind = AssetKind.Data; return true;
            case ".json" or ".txt" or ".xml" or ".bytes": kind = AssetKind.Text; return true;
            case ".png" or ".jpg" or ".jpeg": kind = AssetKind.Texture; return true;
            case ".wav" or ".ogg": kind = AssetKind.Audio; return true;
            case ".ttf": kind = AssetKind.Font; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>The asset class a kind produces (for data assets, the common base).</summary>
    public static Type AssetType(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(Template),
        AssetKind.Scene => typeof(SceneFile),
        AssetKind.Data => typeof(DataAsset),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture),
        AssetKind.Audio => typeof(AudioClip),
        _ => typeof(FontAsset),
    };

    /// <summary>True when an asset of <paramref name="kind"/> can be handed out as <paramref name="wanted"/>.</summary>
    public static bool CanYield(AssetKind kind, Type wanted)
    {
        var produced = AssetType(kind);
        if (wanted.IsAssignableFrom(produced))
            return true;
        if (kind == AssetKind.Data && produced.IsAssignableFrom(wanted))
            return true;
        return kind == AssetKind.Template && wanted == typeof(SceneObject);
    }

    /// <summary>
    /// <paramref name="asset"/> as <paramref name="wanted"/>: itself, or a template's prototype root when an
    /// object is wanted; null with <paramref name="error"/> when it is something else.
    /// </summary>
    public static object? Convert(Asset asset, Type wanted, out string error)
    {
        error = "";
        if (wanted.IsInstanceOfType(asset))
            return asset;
        if (asset is Template template && wanted == typeof(SceneObject))
            return template.Root;
        error = $"the asset is a {asset.GetType().Name}, not a {wanted.Name}";
        return null;
    }
}
