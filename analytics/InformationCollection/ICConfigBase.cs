using Engine.Assets;

namespace InformationCollection;

/// <summary>
/// The packaged configuration of one analytics SDK, a data asset under "Resources/InformationCollection".
/// The manager creates the adapter named by <see cref="IcMgrPath"/> when <see cref="isEnabled"/> is set.
/// </summary>
public abstract class ICConfigBase : DataAsset
{
    /// <summary>Whether the adapter for this SDK is created.</summary>
    public bool isEnabled;

    /// <summary>Full type name (namespace and class) of the adapter this configuration belongs to.</summary>
    public abstract string IcMgrPath { get; }
}
