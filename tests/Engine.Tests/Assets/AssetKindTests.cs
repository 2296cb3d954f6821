/*
 * Checks how AssetLoader turns files of different kinds into typed assets: text, pictures, sounds
 * and fonts. Tests write raw bytes below the host's asset root with WriteBytes, load them by
 * relative path and compare the result with values known from the bytes; some call Texture.Decode
 * directly, with no file. A LogRecorder runs for the whole test, so error counts cover everything
 * the test did.
 */
using System.Text;
using Engine.Assets;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Assets;

public sealed class AssetKindTests : IDisposable
{
    // A 2x1 RGBA picture: one opaque red pixel, one half-transparent blue one.
    private const string TwoPixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=";

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    /// <summary>
    /// Tears down in the reverse order of construction, so the recorder is closed while the host
    /// still exists.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Creates the folder first because File.WriteAllBytes does not, and replaces a file that
    /// already exists.
    /// </summary>
    private void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(_host.AssetRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Theory]
    [InlineData("Resources/Shapes/start.json")]
    [InlineData("Resources/Notes/readme.txt")]
    [InlineData("Resources/Config/ads.xml")]
    [InlineData("Resources/Data/blob.bytes")]
    public void Text_files_give_their_bytes_and_utf8_text(string path)
    {
        // The three leading bytes are the UTF-8 byte order mark. Text must drop it while Bytes
        // keeps it: 11 characters take 13 bytes, plus 3 makes 16.
        WriteBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("ünïcode {1}")]);

        var text = AssetLoader.Current.Load<TextAsset>(path).Asset!;

        Assert.Equal("ünïcode {1}", text.Text);
        Assert.Equal(3 + Encoding.UTF8.GetByteCount("ünïcode {1}"), text.Bytes.Length);
        Assert.Equal(path, text.AssetPath);
    }

    [Fact]
    public void Pictures_are_decoded_to_rgba_pixels()
    {
        WriteBytes("Resources/Pictures/dot.png", Convert.FromBase64String(TwoPixelPng));

        var texture = AssetLoader.Current.Load<Texture>("Resources/Pictures/dot.png").Asset!;

        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // Four bytes per pixel in red, green, blue, alpha order, left pixel first; the second
        // pixel's alpha of 128 must come through unscaled.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, texture.Pixels);
    }

    [Fact]
    public void A_jpeg_picture_is_decoded_too()
    {
        // An 8x8 baseline JPEG of one mid-grey block.
        var jpeg = Convert.FromBase64String("/9j/2wBDAAEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQH/wAALCAAIAAgBAREA/8QAFAABAAAAAAAAAAAAAAAAAAAAAP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/2gAIAQEAAD8AP//Z");

        // The limit of 64 is exactly 8 * 8, so the picture only just fits. JPEG carries no alpha,
        // so each pixel must come out with 255.
        var texture = Texture.Decode(jpeg, 64, out var error);

        Assert.True(texture is not null, error);
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        Assert.All(texture.Pixels.Chunk(4), p => Assert.Equal(new byte[] { 128, 128, 128, 255 }, p));
    }

    [Fact]
    public void Decoding_with_a_pixel_limit_refuses_a_larger_picture_from_its_header()
    {
        // The header claims 8000 x 8000 pixels; its data holds almost nothing.
        var huge = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAH0AAAB9ACAYAAAAG8a30AAAAC0lEQVR4nGNggAEAAAoAAX+AdF4AAAAASUVORK5CYII=");
        var dot = Convert.FromBase64String(TwoPixelPng);

        // 8000 * 8000 is 64,000,000 pixels against a limit of 16,777,216. The message quotes the
        // size, which can only come from the header.
        Assert.Null(Texture.Decode(huge, 4096 * 4096, out var error));
        Assert.Contains("8000x8000", error);
        // The limit is inclusive: two pixels are refused at 1 and accepted at 2.
        Assert.Null(Texture.Decode(dot, 1, out _));
        Assert.NotNull(Texture.Decode(dot, 2, out _));
        Assert.Null(Texture.Decode(Encoding.ASCII.GetBytes("<html>not found</html>"), 100, out error));
        Assert.Contains("not a valid", error);
    }

    [Fact]
    public void A_texture_made_in_code_can_be_destroyed_and_a_loaded_one_is_left_to_its_handles()
    {
        var made = Texture.Decode(Convert.FromBase64String(TwoPixelPng), out _)!;
        WriteBytes("Resources/Pictures/dot.png", Convert.FromBase64String(TwoPixelPng));
        var loaded = AssetLoader.Current.Load<Texture>("Resources/Pictures/dot.png").Asset!;

        // The texture decoded in code has no handles, so Destroy works on it. The loaded one
        // belongs to its handle, so the same call only logs the one error counted below.
        made.Destroy();
        loaded.Destroy();

        Assert.True(made.IsDestroyed);
        Assert.False(loaded.IsDestroyed);
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Length is frames divided by rate, whatever the channels and bits: 11025 / 22050 = 0.5 and
    /// 12000 / 48000 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 16, 44100, 1.0f)]
    [InlineData(2, 22050, 16, 11025, 0.5f)]
    [InlineData(2, 48000, 8, 12000, 0.25f)]
    public void Wave_files_give_channels_rate_and_length_from_the_header(int channels, int rate, int bits, int frames, float seconds)
    {
        WriteBytes("Resources/Sounds/hit.wav", WavFile.Make(channels, rate, bits, frames, withListChunk: true));

        var clip = AssetLoader.Current.Load<AudioClip>("Resources/Sounds/hit.wav").Asset!;

        Assert.Equal((channels, rate), (clip.Channels, clip.SampleRate));
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(Path.Combine(_host.AssetRoot, "Resources/Sounds/hit.wav"), clip.FilePath);
    }

    [Fact]
    public void A_font_gives_its_file_path()
    {
        // Eight bytes are enough to load as a font, so this covers the path and not the glyph
        // data.
        WriteBytes("Resources/Fonts/Main.ttf", [0, 1, 0, 0, 0, 10, 0, 0]);

        var font = AssetLoader.Current.Load<FontAsset>("Resources/Fonts/Main.ttf").Asset!;

        Assert.Equal(Path.Combine(_host.AssetRoot, "Resources/Fonts/Main.ttf"), font.FilePath);
    }

    [Theory]
    [InlineData("Resources/Pictures/bad.png", "not a picture at all")]
    [InlineData("Resources/Pictures/cut.jpg", "\u00ff\u00d8\u00ff\u00e0")]
    [InlineData("Resources/Sounds/bad.wav", "RIFF....WAVEjunk")]
    [InlineData("Resources/Sounds/bad.ogg", "OggS not really vorbis data here at all")]
    [InlineData("Resources/Fonts/bad.ttf", "<html>")]
    [InlineData("Resources/Data/file.unknown", "what am I")]
    public void Files_that_are_not_what_their_extension_says_give_no_asset_and_one_error(string path, string content)
    {
        WriteBytes(path, Encoding.Latin1.GetBytes(content));

        // Asking for object rules out a type mismatch as the cause, so the failure comes from the
        // content or the extension.
        var handle = AssetLoader.Current.Load<object>(path);

        Assert.Null(handle.Asset);
        var error = Assert.Single(_log.Errors);
        Assert.StartsWith(path + ": ", error);
    }

    [Fact]
    public void A_bad_picture_loaded_asynchronously_completes_empty_with_one_error()
    {
        WriteBytes("Resources/Pictures/bad.png", Encoding.ASCII.GetBytes("garbage"));
        var handle = AssetLoader.Current.LoadAsync<Texture>("Resources/Pictures/bad.png");

        // Decoding fails within one frame: the handle still has to count as done, or callers
        // waiting for it would never go on.
        _host.Step();
        Assert.True(handle.IsDone);
        Assert.Null(handle.Asset);
        Assert.Contains("Resources/Pictures/bad.png", Assert.Single(_log.Errors));
    }
}
