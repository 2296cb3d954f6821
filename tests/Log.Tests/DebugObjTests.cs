/*
 * Checks the DebugObj helpers: logging restricted to one object, and marker cubes looked up by
 * number. A TestHost supplies the scene the markers live in, while the inherited fixture's Log
 * captures what is written. GetObj creates a marker on the first call for an id and hands back the
 * same one until it is destroyed.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Testing;

namespace Log.Tests;

[Collection(KeyedLogCollection.Name)]
public sealed class DebugObjTests : XDebugFixture
{
    private readonly TestHost _host = new();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Log_by_id_or_tag_writes_a_plain_error_only_for_the_matching_object()
    {
        var target = new SceneObject("Target") { Tag = "Player" };
        var other = new SceneObject("Other");

        DebugObj.Log(target, target.InstanceId, "by id");
        DebugObj.Log(other, target.InstanceId, "wrong id");
        DebugObj.Log(target, "Player", 42);
        DebugObj.Log(other, "Player", "wrong tag");
        // A null object must be skipped silently, without a message or an exception.
        DebugObj.Log(null, "Player", "no object");

        Assert.Equal(["by id", "42"], Log.Messages);
        Assert.All(Log.All, m => Assert.Equal(LogSeverity.Error, m.Severity));
    }

    [Theory]
    [InlineData(17, 0.5f, "17")]
    [InlineData(-3, 2f, "-3")]
    public void GetObj_makes_a_marker_named_by_its_id_and_scaled_then_returns_the_same_one(int id, float scale, string name)
    {
        var marker = DebugObj.GetObj(id, scale);

        Assert.NotNull(marker);
        Assert.Equal(name, marker.Name);
        Assert.Equal(new Vector3(scale), marker.Transform.LocalScale);
        Assert.Same(marker, _host.Host.Scenes.Find(name));
        // The second call's scale of 9 is ignored: an existing marker keeps the size it was
        // created with.
        Assert.Same(marker, DebugObj.GetObj(id, 9f));
        Assert.Equal(new Vector3(scale), marker.Transform.LocalScale);
    }

    [Fact]
    public void A_marker_is_a_coloured_cube_whose_collider_is_off()
    {
        // Seeding twice with the same number replays the sequence, so the colour can be predicted.
        // It holds only if GetObj draws red, green and blue first, in that order.
        Rng.Seed(5);
        var expected = new Color(Rng.Value, Rng.Value, Rng.Value, 1f);
        Rng.Seed(5);

        var marker = DebugObj.GetObj(7, 1f)!;

        var renderer = marker.GetComponent<Engine.Rendering.MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.Equal(Engine.Rendering.PrimitiveMesh.Cube, renderer.Mesh);
        Assert.Equal(expected, renderer.Material.Color);
        Assert.False(marker.GetComponent<Engine.Physics.Collider>()!.Enabled);
        // A unit cube reaches 0.5 from its centre, so a sphere of 0.6 there would find the
        // collider if it were enabled.
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(marker.Transform.Position, 0.6f, new Engine.Physics.Collider[1]));
    }

    [Fact]
    public void A_new_id_makes_a_new_marker_and_a_destroyed_marker_is_made_again()
    {
        var first = DebugObj.GetObj(100, 1f);
        var second = DebugObj.GetObj(101, 1f);
        Assert.NotSame(first, second);

        SceneObject.Destroy(first);
        // A frame is run so that the destruction has taken effect before the id is asked for
        // again.
        _host.Step();
        var again = DebugObj.GetObj(100, 1f);

        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.Equal("100", again.Name);
        // Recreating marker 100 must leave marker 101 untouched.
        Assert.Same(second, DebugObj.GetObj(101, 1f));
    }
}
