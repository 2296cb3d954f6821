using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Base of data assets (".asset" files): a JSON object whose "type" names a class deriving from this one and
/// whose other members set that class's fields by name, as templates do for components.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>
    /// A copy of <paramref name="original"/> that outlives it: members copied as instantiating copies them, and
    /// the assets it names kept loaded for the copy.
    /// </summary>
    public static T Instantiate<T>(T original) where T : DataAsset
    {
        var copy = (T)ObjectCloner.CopyData(original);
        copy.AssetPath = original.AssetPath;
        foreach (var dependency in original.Dependencies)
        {
            var handle = AssetLoader.Current.Load<object>(dependency.Path);
            if (handle.AssetObject is not null)
                copy.AddDependency(handle);
        }
        return copy;
    }
}
