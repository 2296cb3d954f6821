using System.Diagnostics.CodeAnalysis;

namespace Engine.Audio;

/// <summary>Where audio sources send their sound: the backend set by the program, or a silent one.</summary>
public static class AudioOutput
{
    private static IAudioBackend? s_backend;

    /// <summary>The current backend; a <see cref="SilentAudioBackend"/> until the program sets one. Null restores the silent one.</summary>
    [AllowNull]
    public static IAudioBackend Backend
    {
        get => s_backend ??= new SilentAudioBackend();
        set => s_backend = value;
    }
}
