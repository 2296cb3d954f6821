namespace OxBasic.Storage;

/// <summary>
/// A value kept in a <see cref="StorageBase"/> under one key: bound by <see cref="Init"/>, which reads it,
/// and written back by each kind whenever it changes.
/// </summary>
public abstract class SBase
{
    protected StorageBase? sb;
    protected string? key;

    /// <summary>The storage key; empty before <see cref="Init"/>.</summary>
    public string Key => key ?? string.Empty;

    /// <summary>Binds the value to <paramref name="sb"/> under <paramref name="key"/> and reads it.</summary>
    public void Init(StorageBase sb, string key)
    {
        this.sb = sb;
        this.key = key;
        OnInit();
    }

    /// <summary>Writes the store's pending changes to persistent storage.</summary>
    public void Save() => sb?.Save();

    /// <summary>Removes the value's keys from the store and resets it in memory.</summary>
    public abstract void Delete();

    /// <summary>Runs at the end of <see cref="Init"/>; reads the value by default.</summary>
    protected virtual void OnInit() => Read();

    /// <summary>Writes the in-memory value to the store.</summary>
    protected abstract void Write();

    /// <summary>Reads the value from the store.</summary>
    protected abstract void Read();

    /// <summary>True once bound to a store under a non-empty key; unbound values live in memory only.</summary>
    protected bool IsBound => sb != null && !string.IsNullOrEmpty(key);
}
