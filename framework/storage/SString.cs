namespace OxBasic.Storage;

/// <summary>A stored text, compared by content; unbound (before <see cref="SBase.Init"/>) it lives in memory only.</summary>
public class SString : SBase
{
    protected string value = string.Empty;
    protected string def = string.Empty;

    /// <summary>The in-memory value; a different text is written to the store at once, an equal one is not. Null counts as empty.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = value ?? string.Empty;
            if (this.value == v)
                return;
            this.value = v;
            Write();
        }
    }

    /// <summary>The value read when the key is absent; setting it stores nothing and leaves <see cref="Value"/> alone.</summary>
    public string Def
    {
        get => def;
        set => def = value ?? string.Empty;
    }

    /// <summary>Removes the key and sets the value back to the default, without writing.</summary>
    public override void Delete()
    {
        if (IsBound)
            sb!.Delete(key!);
        value = def;
    }

    protected override void Read()
    {
        if (IsBound)
            value = sb!.GetSrting(key!, def) ?? def;
    }

    protected override void Write()
    {
        if (IsBound)
            sb!.SetSrting(key!, value);
    }
}
