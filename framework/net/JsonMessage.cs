using System.Text.Json;
using OxBasic.Wire;

namespace OxBasic.Net;

/// <summary>
/// Base of every JSON message: the public fields of the derived type, under their own names and in declaration
/// order, make one JSON object in UTF-8 without a byte-order mark.
/// </summary>
public abstract class JsonMessage : IMessage
{
    public void ToData(out byte[] d) => d = Serialize(this);

    /// <summary>The message's JSON bytes.</summary>
    public byte[] GetBytes() => Serialize(this);

    /// <summary>Does nothing: replies are read with <see cref="Deserialize{T}"/>.</summary>
    public void FromData(byte[] d)
    {
    }

    /// <summary>
    /// The JSON bytes of <paramref name="obj"/>, written as its actual type so a derived message keeps its own
    /// fields. Throws <see cref="JsonException"/> or <see cref="ArgumentException"/> for values JSON cannot hold.
    /// </summary>
    public static byte[] Serialize<T>(T obj) =>
        obj is null
            ? JsonSerializer.SerializeToUtf8Bytes<T>(obj, WireJson.Options)
            : JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), WireJson.Options);

    /// <summary>
    /// A new <typeparamref name="T"/> read from UTF-8 JSON bytes; null for null bytes. Unknown members are ignored
    /// and missing ones keep their initial values; bytes that are not JSON for <typeparamref name="T"/> throw
    /// <see cref="JsonException"/>.
    /// </summary>
    public static T? Deserialize<T>(byte[]? data) =>
        data is null ? default : JsonSerializer.Deserialize<T>(data, WireJson.Options);
}
