using System.Text.Json;
using Engine.Logging;

namespace Game.Springs;

/// <summary>
/// A stored spring shape: its points in stroke order and its two force coefficients. Its text form is one JSON
/// object with these field names; each vector is an object with "x", "y" and "z".
/// </summary>
public sealed class SpringShapeData
{
    /// <summary>Most points a stored shape may have, as many as a stroke file.</summary>
    public const int MaxPoints = 10_000;

    /// <summary>Largest distance ratio or direction component of a point, in either direction.</summary>
    public const float MaxPointValue = 1e3f;

    /// <summary>Largest force coefficient, in either direction.</summary>
    public const float MaxCoefficient = 1e6f;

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
            var shape = JsonSerializer.Deserialize(text, SpringShapeJson.Default.SpringShapeData);
            if (shape is null)
            {
                EngineLog.Error($"{source}: the spring shape text is null, not an object");
                return null;
            }
            shape.springPointDatas ??= new List<SpringPointData>();
            if (shape.Problem() is { } problem)
            {
                EngineLog.Error($"{source}: the spring shape is not usable ({problem})");
                return null;
            }
            return shape;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            EngineLog.Error($"{source}: the spring shape text is not valid ({e.Message})");
            return null;
        }
    }

    /// <summary>What makes this shape unusable (too many points, a number out of range), or null.</summary>
    private string? Problem()
    {
        if (springPointDatas.Count > MaxPoints)
            return $"{springPointDatas.Count} points; at most {MaxPoints} are allowed";
        if (!Within(upForceCoefficient, MaxCoefficient))
            return $"upForceCoefficient {upForceCoefficient} is beyond {MaxCoefficient}";
        if (!Within(forwardForceCoefficient, MaxCoefficient))
            return $"forwardForceCoefficient {forwardForceCoefficient} is beyond {MaxCoefficient}";
        for (var i = 0; i < springPointDatas.Count; i++)
        {
            var point = springPointDatas[i];
            var v = point.vectorNormalized;
            if (!Within(point.highRatio, MaxPointValue) || !Within(v.X, MaxPointValue) || !Within(v.Y, MaxPointValue) || !Within(v.Z, MaxPointValue))
                return $"point {i} has a number beyond {MaxPointValue}";
        }
        return null;
    }

    private static bool Within(float value, float limit) => float.IsFinite(value) && MathF.Abs(value) <= limit;

    /// <summary>The text form of this shape.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, SpringShapeJson.Default.SpringShapeData);
}
