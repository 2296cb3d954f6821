/*
 * Paints the window icon in memory and checks its RGBA bytes without opening a window.
 */
using Engine.Raylib.Window;

namespace Desktop.Tests.Backend;

public class WindowIconTests
{
    [Fact]
    public void Icon_IsARoundPictureWithSeveralColours()
    {
        var pixels = WindowIcon.Paint();

        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, pixels.Length);
        // Byte 3 is the first pixel's alpha: a round picture leaves the corner clear.
        Assert.Equal(0, pixels[3]);
        var centre = (WindowIcon.Size / 2 * WindowIcon.Size + WindowIcon.Size / 2) * 4;
        Assert.Equal(255, pixels[centre + 3]);
        var colours = new HashSet<int>();
        // Only fully opaque pixels count, so half-transparent edges cannot add to the colours.
        for (var i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] == 255)
                colours.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
        Assert.True(colours.Count > 20, $"only {colours.Count} colours");
    }
}
