using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Everything one engine host's code changes as it runs: the random source, the screen's size, the light
/// settings, the render lists, the audio backend, the text measurer, the UI change count, the stamps of
/// objects and placements, and the slots of <see cref="HostLocal{T}"/>. Code reaches it through the host that
/// runs it; code that runs with no host (tools, plain unit tests) shares one detached state.
/// </summary>
public sealed class EngineState
{
    private static int s_slots;

    // Process-wide on purpose: the fallback for code that runs with no host; a host never touches it.
    private static readonly EngineState s_detached = new();

    // Room for every slot the program is likely to name, so that a slot first used mid-race never grows the array.
    private object?[] _slots = new object?[Math.Max(64, 2 * Volatile.Read(ref s_slots))];
    private int _nextObjectId;
    private long _placements;
    private long _enableStamps;
    private IAudioBackend? _audio;
    private ITextMeasurer _measurer = SimpleTextMeasurer.Instance;

    internal EngineState()
    {
    }

    /// <summary>The state of the host that runs the calling code, else the detached one.</summary>
    public static EngineState Of => EngineHost.CurrentOrNone?.State ?? s_detached;

    /// <summary>The engine's seedable random sequence.</summary>
    public RandomSource Random { get; } = new(12345);

    /// <summary>Size of the drawing area in pixels.</summary>
    public ScreenArea Screen { get; } = new();

    /// <summary>Ambient and sky colours.</summary>
    public LightSettings Lighting { get; } = new();

    /// <summary>What the backend draws.</summary>
    public RenderSet Render { get; } = new();

    /// <summary>Counts changes that can alter a UI layout pass.</summary>
    internal UIChanges UIChanges { get; } = new();

    /// <summary>Where audio sources send their sound; a silent backend until the program sets one (null restores it).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IAudioBackend Audio
    {
        get => _audio ??= new SilentAudioBackend();
        set => _audio = value;
    }

    /// <summary>Text measuring for layout; the backend sets one matching its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? SimpleTextMeasurer.Instance;
    }

    internal int NextObjectId() => Interlocked.Increment(ref _nextObjectId);

    internal long NextPlacement() => ++_placements;

    /// <summary>Counts changes to transforms that hold a static body's colliders, or sit above one (see <see cref="Transform"/>).</summary>
    internal long StaticMoves;

    internal long NextEnableStamp() => ++_enableStamps;

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal object? GetSlot(int slot)
    {
        var slots = _slots;
        return (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    internal void SetSlot(int slot, object? value)
    {
        if (slot >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = value;
    }

    /// <summary>Drops every slot's value and the backends, as the host that owns this state ends.</summary>
    internal void Clear()
    {
        Array.Clear(_slots);
        _audio = null;
        _measurer = SimpleTextMeasurer.Instance;
    }
}
