namespace OxBasic.Storage;

/// <summary>A stored 32-bit signed number; unbound (before <see cref="SBase.Init"/>) it lives in memory only.</summary>
public class SInt : SBase
{
    protected int value;
    protected int def;

    /// <summary>The in-memory value; a different value is written to the store at once, an equal one is not.</summary>
    public int Value
    {
        get => value;
        set
        {
            if (this.value == value)
                return;
            this.value = value;
            Write();
        }
    }

    /// <summary>The value read when the key is absent; setting it stores nothing and leaves <see cref="Value"/> alone.</summary>
    public int Def
    {
        get => def;
        set => def = value;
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
            value = sb!.GetInt(key!, def);
    }

    protected override void Write()
    {
        if (IsBound)
            sb!.SetInt(key!, value);
    }
}
