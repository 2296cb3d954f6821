using StbImageSharp;

namespace Engine.Assets;

/// <summary>A picture decoded to 8-bit RGBA pixels, rows from the top.</summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[] pixels)
    {
        if (width < 0 || height < 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} pixel bytes, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue and alpha bytes of each pixel, row after row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Decodes PNG or JPEG data; null with <paramref name="error"/> set when the data is not a picture.</summary>
    public static Texture? Decode(byte[] data, out string error) => Decode(data, int.MaxValue, out error);

    /// <summary>
    /// Decodes PNG or JPEG data whose header says it has at most <paramref name="maxPixels"/> pixels; a larger
    /// picture is refused from its header, before its pixels are allocated. Null with <paramref name="error"/> set otherwise.
    /// </summary>
    public static Texture? Decode(byte[] data, int maxPixels, out string error)
    {
        try
        {
            using (var header = new MemoryStream(data, false))
            {
                if (ImageInfo.FromStream(header) is not { } info)
                {
                    error = "not a valid PNG or JPEG picture";
                    return null;
                }
                if ((long)info.Width * info.Height > maxPixels)
                {
                    error = $"the picture is {info.Width}x{info.Height}, more than {maxPixels} pixels";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            error = "";
            return new Texture(image.Width, image.Height, image.Data);
        }
        catch (InvalidOperationException e)
        {
            error = $"not a valid PNG or JPEG picture ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Frees a texture made in code (a downloaded picture); it reads as destroyed from now on. A texture the asset
    /// loader holds is freed by releasing its handles instead, so it is left alone here, with an error.
    /// </summary>
    public void Destroy()
    {
        if (AssetPath.Length != 0)
        {
            Logging.EngineLog.Error($"{this}: a loaded texture is freed by releasing its handles, not destroyed");
            return;
        }
        Free();
    }
}
