/*
 * Paints a small house-ad picture, decodes it again with StbImageSharp and compares a few pixels
 * with the palette it was painted from.
 */
using Server.Content;
using StbImageSharp;

namespace Server.Tests;

/// <summary>The generated house-ad picture: a sky above, ground below and the runner in the promoted game's colour between.</summary>
public class PromoPictureTests
{
    [Fact]
    public void The_picture_shows_sky_ground_and_a_runner()
    {
        var palette = new PromoPicture.Palette((70, 150, 230), (200, 228, 250), (120, 200, 120), (61, 123, 242));
        var image = ImageResult.FromMemory(PromoPicture.Paint(160, 80, palette), ColorComponents.RedGreenBlue);
        (byte, byte, byte) At(int x, int y)
        {
            // Rows follow one another from the top with three bytes to a pixel: (5, 78) starts at
            // (78 * 160 + 5) * 3 = 37455.
            var i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        Assert.Equal(palette.SkyTop, At(5, 0));
        Assert.Equal(palette.Ground, At(5, 78));
        // 0.38 of the width is 60.8, cut to column 60.
        Assert.Equal(palette.Runner, At((int)(0.38f * 160), 40));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < 80; y++)
            for (var x = 0; x < 160; x++)
                colours.Add(At(x, y));
        // Flat areas in the palette's four colours would pass the checks above but not this one.
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: not a picture");
    }
}
