namespace Engine.Assets;

/// <summary>Where an entry's loading stands.</summary>
internal enum AssetEntryState
{
    /// <summary>The file is being read on a worker thread.</summary>
    Reading,

    /// <summary>The file is being turned into objects on the main thread; loading it again now is a cycle.</summary>
    Building,

    /// <summary>The asset is loaded.</summary>
    Ready,
}
