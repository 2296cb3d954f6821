using System.Text;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Small JSON helpers for the generated files.</summary>
internal static class Json
{
    public static JsonArray Vec(float x, float y, float z) => new(Round(x), Round(y), Round(z));

    /// <summary>Marks a reference named from the template's root rather than from the holding object.</summary>
    public const string RootRefKey = "$rootRef";

    /// <summary>A reference to an object below the holding object ("" is the holder itself).</summary>
    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    /// <summary>A reference to an object named from the template's root.</summary>
    public static JsonObject RootRef(string path) => new() { [RootRefKey] = path };

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    public static JsonObject Material(string color, string? emission = null)
    {
        var material = new JsonObject { ["Color"] = color };
        if (emission is not null)
            material["Emission"] = emission;
        return material;
    }

    /// <summary>Indented JSON in which arrays of plain values stay on one line.</summary>
    public static string Text(JsonNode node)
    {
        var text = new StringBuilder();
        Write(node, text, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>Rounds to 4 decimals so the files stay readable and stable.</summary>
    public static float Round(float v) => MathF.Round(v, 4);

    private static void Write(JsonNode? node, StringBuilder text, int depth)
    {
        var pad = new string(' ', 2 * (depth + 1));
        switch (node)
        {
            case JsonObject small when small.Count is > 0 and <= 3 && small.All(m => m.Value is JsonValue):
                text.Append("{ ").Append(string.Join(", ", small.Select(m => $"{JsonValue.Create(m.Key).ToJsonString()}: {m.Value!.ToJsonString()}"))).Append(" }");
                break;
            case JsonObject obj when obj.Count > 0:
                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    text.Append(pad).Append(JsonValue.Create(key).ToJsonString()).Append(": ");
                    Write(value, text, depth + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }
                text.Append(' ', 2 * depth).Append('}');
                break;
            case JsonArray array when array.Count > 0 && array.Any(e => e is JsonObject or JsonArray):
                text.Append("[\n");
                for (var k = 0; k < array.Count; k++)
                {
                    text.Append(pad);
                    Write(array[k], text, depth + 1);
                    text.Append(k + 1 < array.Count ? ",\n" : "\n");
                }
                text.Append(' ', 2 * depth).Append(']');
                break;
            case JsonArray array:
                text.Append('[').Append(string.Join(", ", array.Select(e => e?.ToJsonString() ?? "null"))).Append(']');
                break;
            default:
                text.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }
}
