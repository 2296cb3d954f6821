/*
 * Compares two ways of turning spring shapes into JSON and back: SpringShapeData's own methods and
 * a plain JsonSerializer with reflection. The same text goes through both, and the results are
 * compared as written JSON, so a difference in either reading or writing shows up.
 */
using System.Text.Json;
using Engine.Testing;
using Game.Springs;

namespace Game.Tests;

/// <summary>The build-time shape reader reads and writes every stored shape exactly as the reflection-based one with the same settings.</summary>
public sealed class SpringShapeJsonTests : IDisposable
{
    /// <summary>
    /// These settings have to match those behind FromJson and ToJson, or the comparison fails for
    /// reasons unrelated to the shapes.
    /// </summary>
    private static readonly JsonSerializerOptions s_reflection = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3JsonConverter() },
    };

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryStoredShapeReadsAndWritesAsWithReflection()
    {
        var files = Directory.GetFiles(Path.Combine(Support.GameAssets.Root, "Resources", "Game", "Shapes"), "*.json");
        // An empty folder would let the loop pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var built = SpringShapeData.FromJson(text, file);
            var reflected = JsonSerializer.Deserialize<SpringShapeData>(text, s_reflection);

            Assert.NotNull(built);
            Assert.Equal(JsonSerializer.Serialize(reflected, s_reflection), built.ToJson());
        }
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        // A comment and a comma after the last item are both refused by the serializer's default
        // settings.
        var text = """
            // a shape
            { "springPointDatas": [ { "vectorNormalized": { "x": 1, "y": 0, }, "highRatio": 0.5, }, ], "upForceCoefficient": 0.3, }
            """;

        var shape = SpringShapeData.FromJson(text, "test")!;

        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<SpringShapeData>(text, s_reflection), s_reflection), shape.ToJson());
        // The value is also checked directly, since two readers that both dropped it would still
        // agree.
        Assert.Equal(0.5f, shape.springPointDatas[0].highRatio);
    }
}
