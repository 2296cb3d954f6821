using System.Text;

namespace Engine.Assets;

/// <summary>A text file (.json, .txt, .xml, .bytes): its bytes and their UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes) => Bytes = bytes;

    public TextAsset(string text)
    {
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The file's bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8, without a leading byte-order mark.</summary>
    public string Text => _text ??= DecodeText(Bytes);

    public override string ToString() => Text;

    private static string DecodeText(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var skip = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
