/*
 * Checks that the game font asks for the right characters, and that the font file and its licence
 * text lie in the program's output folder.
 */
using Engine.Raylib.Text;

namespace Desktop.Tests.Backend;

public class GameFontTests
{
    [Fact]
    public void Codepoints_CoverAsciiAndLatin1_WithoutControlCharacters()
    {
        var codepoints = GameFont.Codepoints();

        // Printable ASCII, 0x20 to 0x7E, is 95 characters; Latin-1 from 0xA0 to 0xFF is 96.
        Assert.Equal(95 + 96, codepoints.Length);
        Assert.Contains('A', codepoints);
        Assert.Contains('~', codepoints);
        Assert.Contains('é', codepoints);
        Assert.Contains('ÿ', codepoints);
        Assert.DoesNotContain('\n', codepoints);
        Assert.DoesNotContain(0x7F, codepoints);
        // Without this, a duplicate could hide a missing character from the count above.
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    [Fact]
    public void TheGameFont_ShipsWithItsLicence()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans.ttf")), "the font is not copied with the program");
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(fonts, "DejaVuSans-LICENSE.txt")));
    }
}
