using Engine.Assets;
using Engine.Logging;

namespace Engine.Templates;

/// <summary>
/// A loaded template (".prefab"): a detached, inactive prototype of a scene object tree. Each
/// <see cref="Instantiate"/> makes a live copy; the prototype is destroyed when the template is freed.
/// </summary>
public sealed class Template : Asset
{
    internal Template(SceneObject root) => Root = root;

    /// <summary>The prototype's root object; never in a scene, never called back.</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// A live copy of the prototype under <paramref name="parent"/> (keeping the authored local placement) or at
    /// the top of the active scene; its components are created and enabled during this call. Null once freed.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null)
    {
        if (IsDestroyed)
        {
            EngineLog.Error($"{AssetPath}: the template was released and can no longer be instantiated");
            return null;
        }
        return ObjectCloner.Instantiate(Root, parent, AssetPath.Length > 0 ? AssetPath : null);
    }

    private protected override void OnFreed() => Root.DestroyNow();
}
