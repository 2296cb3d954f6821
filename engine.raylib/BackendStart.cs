using Engine.Raylib.Audio;
using Engine.Raylib.Text;

namespace Engine.Raylib;

/// <summary>
/// What a backend needs besides its window, begun before the window opens so that it is ready by the time the
/// window is: the sound device opens, and the default font is rasterised, on workers. Neither needs the window or
/// touches engine state. Handed to <see cref="RaylibBackend.Create"/>, which takes both; disposing it frees
/// whatever was not taken.
/// </summary>
public sealed class BackendStart : IDisposable
{
    private readonly Task<RaylibAudioBackend?> _audio;
    private bool _taken;

    private BackendStart(string assetRoot)
    {
        _audio = Task.Run(RaylibAudioBackend.Open);
        Fonts = new FontLibrary(assetRoot, rasteriseDefault: true);
    }

    /// <summary>Starts opening the sound device and rasterising the default font under <paramref name="assetRoot"/>.</summary>
    public static BackendStart Begin(string assetRoot) => new(assetRoot);

    internal FontLibrary Fonts { get; }

    /// <summary>The sound device once open (null when there is none); the caller owns it and the fonts from now on.</summary>
    internal RaylibAudioBackend? Take()
    {
        _taken = true;
        return _audio.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_taken)
            return;
        _taken = true;
        _audio.GetAwaiter().GetResult()?.Dispose();
        Fonts.Dispose();
    }
}
