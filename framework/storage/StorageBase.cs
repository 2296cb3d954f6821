namespace OxBasic.Storage;

/// <summary>
/// A key-value store of whole numbers, floats and texts under text keys, the ground of every stored value.
/// A getter answers its default when the key is absent.
/// </summary>
public abstract class StorageBase
{
    /// <summary>Stores a 32-bit signed number under <paramref name="key"/>.</summary>
    public abstract void SetInt(string key, int v);

    /// <summary>Stores a 32-bit float under <paramref name="key"/>.</summary>
    public abstract void SetFloat(string key, float v);

    /// <summary>Stores a text under <paramref name="key"/>.</summary>
    public abstract void SetSrting(string key, string v);

    /// <summary>The number under <paramref name="key"/>, or <paramref name="def"/> when absent.</summary>
    public abstract int GetInt(string key, int def);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="def"/> when absent.</summary>
    public abstract float GetFloat(string key, float def);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="def"/> when absent.</summary>
    public abstract string GetSrting(string key, string def);

    /// <summary>Removes <paramref name="key"/>, if present.</summary>
    public abstract void Delete(string key);

    /// <summary>Writes pending changes to persistent storage.</summary>
    public abstract void Save();
}
