using System.Text.Json;
using Engine.Logging;

namespace Game.Springs;

/// <summary>
/// A stored spring shape: its points in stroke order and its two force coefficients. Its text form is one JSON
/// object with these field names; each vector is an object with "x", "y" and "z".
/// </summary>
public sealed class SpringShapeData
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        Converters = { new Vector3JsonConverter() },
    };

    /// <summary>The spring points in stroke order.</summary>
    public List<SpringPointData> springPointDatas = new();

    /// <summary>Height of the stroke over the height of the drawing area.</summary>
    public float upForceCoefficient;

    /// <summary>Width of the stroke over the width of the drawing area.</summary>
    public float forwardForceCoefficient;

    /// <summary>
    /// Reads a shape from its text form; null, with an error naming <paramref name="source"/>, when the text is
    /// not a shape.
    /// </summary>
    public static SpringShapeData? FromJson(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"{source}: the spring shape text is empty");
            return null;
        }
        try
        {
            var shape = JsonSerializer.Deserialize<SpringShapeData>(text, s_json);
            if (shape is null)
            {
                EngineLog.Error($"{source}: the spring shape text is null, not an object");
                return null;
            }
            shape.springPointDatas ??= new List<SpringPointData>();
            return shape;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            EngineLog.Error($"{source}: the spring shape text is not valid ({e.Message})");
            return null;
        }
    }

    /// <summary>The text form of this shape.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_json);
}
