namespace Engine;

/// <summary>
/// A value that every engine host keeps for itself: a static field of this type names a slot, and each host
/// (or the detached state, when none runs) holds its own value there, dropped when the host is disposed.
/// The framework's and the game's singletons live in such slots, so two hosts never share one.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _slot = EngineState.NewSlot();

    /// <summary>The calling host's value; the type's default until set.</summary>
    public T? Value
    {
        get => In(EngineState.Of);
        set => Set(EngineState.Of, value);
    }

    /// <summary>The value of <paramref name="state"/>, whichever host runs.</summary>
    public T? In(EngineState state)
    {
        var value = state.GetSlot(_slot);
        // Only Set writes a slot, and only with a T: a reference needs no type check on the way out.
        if (!typeof(T).IsValueType)
            return System.Runtime.CompilerServices.Unsafe.As<object?, T?>(ref value);
        return value is T known ? known : default;
    }

    /// <summary>Sets the value of <paramref name="state"/>, whichever host runs.</summary>
    public void Set(EngineState state, T? value) => state.SetSlot(_slot, value);
}
