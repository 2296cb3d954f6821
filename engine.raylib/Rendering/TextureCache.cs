using Engine.Assets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>GPU copies of the engine's textures, uploaded on first use and dropped once the asset is freed.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _freed = new();

    public int Count => _uploaded.Count;

    /// <summary>The GPU texture of <paramref name="texture"/>, uploading it the first time.</summary>
    public unsafe Texture2D Get(Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var gpu))
            return gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = Math.Max(1, texture.Width),
                Height = Math.Max(1, texture.Height),
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = texture.Width > 0 && texture.Height > 0 ? RL.LoadTextureFromImage(image) : default;
        }
        if (gpu.Id != 0)
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _uploaded[texture] = gpu;
        return gpu;
    }

    /// <summary>Unloads the GPU copies of textures whose assets were freed.</summary>
    public void DropFreed()
    {
        foreach (var texture in _uploaded.Keys)
            if (texture.IsDestroyed)
                _freed.Add(texture);
        foreach (var texture in _freed)
        {
            Unload(_uploaded[texture]);
            _uploaded.Remove(texture);
        }
        _freed.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values)
            Unload(gpu);
        _uploaded.Clear();
    }

    private static void Unload(Texture2D gpu)
    {
        if (gpu.Id != 0)
            RL.UnloadTexture(gpu);
    }
}
