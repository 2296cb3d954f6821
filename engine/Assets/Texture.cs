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
    public static Texture? Decode(byte[] data, out string error)
    {
        try
        {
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
}
