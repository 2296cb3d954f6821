/*
 * Turns a path and an asset kind into a PreparedAsset, which holds either a result or a failure
 * message. Read checks that the file exists and its size, then hands over to the reader for the
 * kind. Missing files, I/O errors, malformed JSON and undecodable content come back as failed
 * results, not exceptions. The parser options are the only shared state and are not changed after
 * creation.
 */
using System.Text.Json;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Reads and decodes one file. Touches no scene object, so it may run on a worker thread; JSON kinds come back
/// parsed but not yet built.
/// </summary>
internal static class AssetFileReader
{
    /// <summary>
    /// Nesting deeper than MaxDepth makes the parser throw JsonException, which ReadJson reports as
    /// malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_json = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = TemplateLimits.MaxDepth,
    };

    public static PreparedAsset Read(string fullPath, AssetKind kind)
    {
        try
        {
            if (!File.Exists(fullPath))
                return PreparedAsset.Failed("file not found");
            // Files read whole into memory are bounded; sounds and fonts are only named by path here.
            if (kind is not (AssetKind.Audio or AssetKind.Font) && new FileInfo(fullPath).Length > TemplateLimits.MaxFileBytes)
                return PreparedAsset.Failed($"the file is larger than {TemplateLimits.MaxFileBytes} bytes");
            return kind switch
            {
                AssetKind.Template or AssetKind.Scene or AssetKind.Data => ReadJson(fullPath),
                AssetKind.Text => PreparedAsset.Done(new TextAsset(File.ReadAllBytes(fullPath))),
                AssetKind.Texture => ReadTexture(fullPath),
                AssetKind.Audio => ReadAudio(fullPath),
                _ => ReadFont(fullPath),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file can vanish or be locked after the existence check, so the reads need this
            // too. Other exception types pass through to the caller.
            return PreparedAsset.Failed($"cannot be read ({e.Message})");
        }
    }

    private static PreparedAsset ReadJson(string fullPath)
    {
        var bytes = File.ReadAllBytes(fullPath);
        try
        {
            // The document refers to this array instead of copying it, so the bytes must stay
            // unchanged while it is in use.
            return PreparedAsset.Json(JsonDocument.Parse(bytes, s_json));
        }
        catch (JsonException e)
        {
            return PreparedAsset.Failed($"malformed JSON ({e.Message})");
        }
    }

    private static PreparedAsset ReadTexture(string fullPath)
    {
        var texture = Texture.Decode(File.ReadAllBytes(fullPath), out var error);
        return texture is null ? PreparedAsset.Failed(error) : PreparedAsset.Done(texture);
    }

    private static PreparedAsset ReadAudio(string fullPath)
    {
        var ogg = AssetPaths.Extension(fullPath) == ".ogg";
        var clip = AudioHeaderReader.Read(fullPath, ogg, out var error);
        return clip is null ? PreparedAsset.Failed(error) : PreparedAsset.Done(clip);
    }

    private static PreparedAsset ReadFont(string fullPath)
    {
        Span<byte> magic = stackalloc byte[4];
        using (var stream = File.OpenRead(fullPath))
        {
            // With false, a short file gives a smaller count instead of throwing: a 3-byte file
            // returns 3 and is rejected as not a font.
            if (stream.ReadAtLeast(magic, 4, false) < 4 || !IsFontMagic(magic))
                return PreparedAsset.Failed("not a TrueType or OpenType font");
        }
        // Only the path is kept, so the file must still be there when the font is used.
        return PreparedAsset.Done(new FontAsset(fullPath));
    }

    private static bool IsFontMagic(ReadOnlySpan<byte> m) =>
        m.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || m.SequenceEqual("true"u8) || m.SequenceEqual("OTTO"u8) || m.SequenceEqual("ttcf"u8);
}
