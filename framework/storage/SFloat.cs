namespace OxBasic.Storage;

/// <summary>A stored 32-bit float; unbound (before <see cref="SBase.Init"/>) it lives in memory only.</summary>
public class SFloat : SBase
{
    protected float value;
    protected float def;

    /// <summary>The in-memory value; a different value is written to the store at once, an equal one is not.</summary>
    public float Value
    {
        get => value;
        set
        {
            // Equals, not ==, so that setting NaN over NaN counts as equal and writes nothing.
            if (this.value.Equals(value))
                return;
            this.value = value;
            Write();
        }
    }

    /// <summary>The value read when the key is absent; setting it stores nothing and leaves <see cref="Value"/> alone.</summary>
    public float Def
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
            value = sb!.GetFloat(key!, def);
    }

    protected override void Write()
    {
        if (IsBound)
            sb!.SetFloat(key!, value);
    }
}
