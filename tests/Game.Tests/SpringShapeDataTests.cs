/*
 * Checks the JSON form of a spring shape in both directions: what ToJson writes, and what FromJson
 * accepts, fills in or refuses. A refused text gives null and one logged error, so the tests for
 * refusals open a LogRecorder before they parse. The source name passed to FromJson serves to
 * label that error.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Testing;
using Game.Springs;

namespace Game.Tests;

public sealed class SpringShapeDataTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheTextFormUsesTheFieldNamesAndXyzVectors()
    {
        // The vector has length 1 (0.36 + 0.64), and the other values differ from one another, so
        // a swapped member would show.
        var shape = new SpringShapeData
        {
            springPointDatas = [new SpringPointData(new Vector3(0.6f, 0.8f, 0f), 0.25f)],
            upForceCoefficient = 0.5f,
            forwardForceCoefficient = 0.75f,
        };

        using var json = JsonDocument.Parse(shape.ToJson());
        var root = json.RootElement;
        // The sequences are compared in order, so this fixes the order of the members as well as
        // their names.
        Assert.Equal(["springPointDatas", "upForceCoefficient", "forwardForceCoefficient"], root.EnumerateObject().Select(p => p.Name));
        var point = root.GetProperty("springPointDatas")[0];
        Assert.Equal(0.8f, point.GetProperty("vectorNormalized").GetProperty("y").GetSingle());
        Assert.Equal(0f, point.GetProperty("vectorNormalized").GetProperty("z").GetSingle());
        Assert.Equal(0.25f, point.GetProperty("highRatio").GetSingle());
        Assert.Equal(0.75f, root.GetProperty("forwardForceCoefficient").GetSingle());
    }

    [Fact]
    public void ATextRoundTripsAndMissingMembersReadAsZero()
    {
        // Left out here are z in the first point, the whole vector in the second, and
        // forwardForceCoefficient; each must read as zero.
        var text = """{ "springPointDatas": [ { "vectorNormalized": { "x": 1, "y": 0 }, "highRatio": 0.4 }, { "highRatio": 0 } ], "upForceCoefficient": 0.3 }""";

        var shape = SpringShapeData.FromJson(text, "test")!;
        // Parsing the written text again shows that the defaults filled in by the first parse
        // survive being saved.
        var again = SpringShapeData.FromJson(shape.ToJson(), "test")!;

        Assert.Equal([new SpringPointData(Vector3.UnitX, 0.4f), new SpringPointData(Vector3.Zero, 0f)], again.springPointDatas);
        Assert.Equal(0.3f, again.upForceCoefficient);
        Assert.Equal(0f, again.forwardForceCoefficient);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowedAsInTheOtherJsonFiles()
    {
        var text = """
            // The start shape of a test level.
            {
              "springPointDatas": [ { "vectorNormalized": { "x": 1, "y": 0, }, "highRatio": 0.4, }, ],
              /* pushes */ "upForceCoefficient": 0.3,
            }
            """;

        var shape = SpringShapeData.FromJson(text, "test")!;

        Assert.Equal([new SpringPointData(Vector3.UnitX, 0.4f)], shape.springPointDatas);
        Assert.Equal(0.3f, shape.upForceCoefficient);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 10,000 points are accepted and 10,001 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(SpringShapeData.MaxPoints, true)]
    [InlineData(SpringShapeData.MaxPoints + 1, false)]
    public void AShapeHasAtMostAsManyPointsAsAStrokeFile(int points, bool accepted)
    {
        using var log = new LogRecorder();
        var text = "{ \"springPointDatas\": [" + string.Join(",", Enumerable.Repeat("{ \"highRatio\": 0.5 }", points)) + "] }";

        var shape = SpringShapeData.FromJson(text, "Shapes/huge.json");

        Assert.Equal(accepted, shape is not null);
        if (!accepted)
            Assert.Contains("at most 10000", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The cases cover a wrong root, a wrong member type, text cut off early and numbers out of
    /// range. A float ends near 3.4e38, so 1e39 cannot be held, but -1e7 and 1e30 can and are
    /// refused too: the accepted range is narrower than that of the type. In the case with two
    /// points the first is valid, so one bad point rejects the whole shape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "springPointDatas": [ { "vectorNormalized": { "x": "east" } } ] }""")]
    [InlineData("""{ "upForceCoefficient": 0.5""")]
    [InlineData("""{ "upForceCoefficient": 1e39 }""")]
    [InlineData("""{ "forwardForceCoefficient": -1e7 }""")]
    [InlineData("""{ "springPointDatas": [ { "highRatio": 0.1 }, { "highRatio": 3.4e38 } ] }""")]
    [InlineData("""{ "springPointDatas": [ { "vectorNormalized": { "x": 1e30 } } ] }""")]
    [InlineData("""{ "springPointDatas": [ [ ] ] }""")]
    public void TextThatIsNoShapeGivesNothingAndOneErrorNamingTheSource(string text)
    {
        using var log = new LogRecorder();

        Assert.Null(SpringShapeData.FromJson(text, "Shapes/bad.json"));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Shapes/bad.json:", error);
    }
}
