/*
 * Converts vectors for the JSON options in SpringShapeData. Read walks one object's members and
 * passes x, y and z through Number; a wrong form throws JsonException, which
 * SpringShapeData.FromJson logs and turns into a null shape. Write emits the same three members.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Springs;

/// <summary>Writes and reads a vector as {"x": .., "y": .., "z": ..}, the stored shapes' form; absent members read as 0.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a vector must be an object with x, y and z, not {reader.TokenType}");
        var v = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException("a vector member has no name");
            var name = reader.GetString();
            reader.Read();
            // Names match case-sensitively and a repeated member overwrites: {"x":1,"x":2} gives X
            // = 2.
            switch (name)
            {
                case "x":
                    v.X = Number(ref reader, name);
                    break;
                case "y":
                    v.Y = Number(ref reader, name);
                    break;
                case "z":
                    v.Z = Number(ref reader, name);
                    break;
                default:
                    // Passes over a nested object or array whole; otherwise its EndObject would
                    // end the loop early.
                    reader.Skip();
                    break;
            }
        }
        return v;
    }

    private static float Number(ref Utf8JsonReader reader, string name)
    {
        // The token type comes first because TryGetSingle throws on a non-number; the finite test
        // rejects 1e39, too large for a float.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var value) || !float.IsFinite(value))
            throw new JsonException($"vector member '{name}' must be a finite number");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // WriteNumber throws ArgumentException for NaN or infinity.
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}
