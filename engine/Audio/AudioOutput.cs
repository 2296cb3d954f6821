using System.Diagnostics.CodeAnalysis;

namespace Engine.Audio;

/// <summary>Where the running host's audio sources send their sound: the backend set by the program, or a silent one.</summary>
public static class AudioOutput
{
    /// <summary>The current backend; a <see cref="SilentAudioBackend"/> until the program sets one. Null restores the silent one.</summary>
    [AllowNull]
    public static IAudioBackend Backend
    {
        get => EngineState.Of.Audio;
        set => EngineState.Of.Audio = value!;
    }
}
