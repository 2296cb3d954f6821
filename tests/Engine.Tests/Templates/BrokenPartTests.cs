/*
 * Checks that damage stays local: a broken list entry, an out-of-range number or a component that
 * fails to start is reported once while its neighbours go on working. The tests write JSON under
 * the host's asset root, load it and often instantiate it, then count the messages in the
 * recorder. Some also step the host, so that physics or start-up code runs and any later message
 * would spoil the count. The last tests go past the size, depth and count limits, taking the
 * numbers from TemplateLimits where they can.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Physics;
using Engine.Templates;
using Engine.Testing;

namespace Engine.Tests.Templates;

/// <summary>A broken file, list entry, number or component costs only itself, and says so once.</summary>
public sealed class BrokenPartTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_broken_template_in_a_list_is_left_out_by_index_and_the_others_stay_in_order()
    {
        _host.WriteAsset("Resources/L/one.prefab", """{ "name": "One" }""");
        // The JSON stops after a comma, so the parser rejects the whole file.
        _host.WriteAsset("Resources/L/broken.prefab", """{ "name": "Two", """);
        _host.WriteAsset("Resources/L/three.prefab", """{ "name": "Three" }""");
        _host.WriteAsset("Resources/L/levels.asset", """
            { "type": "ProbeLevels", "Levels": [
                { "asset": "Resources/L/one.prefab" }, { "asset": "Resources/L/broken.prefab" }, { "asset": "Resources/L/three.prefab" } ] }
            """);

        var levels = AssetLoader.Current.Load<ProbeLevels>("Resources/L/levels.asset").Asset!;

        // The broken entry is removed and not kept as null, so "Three" moves from index 2 to index
        // 1.
        Assert.Equal(["One", "Three"], levels.Levels.Select(t => t.Root.Name));
        var error = Assert.Single(_log.Errors);
        // The index is the one in the file, 1, not a position in the shortened list. The inner
        // file's failure is folded into this message, so it gets no second error of its own.
        Assert.StartsWith("Resources/L/levels.asset: field 'Levels[1]' of ProbeLevels: asset 'Resources/L/broken.prefab': malformed JSON", error);
    }

    /// <summary>
    /// The numbers fail for different reasons. -3.4e38 still fits a float but is no usable radius,
    /// while 1e39 is beyond the largest float, about 3.4028e38. A mass of 1e-39 is above zero but
    /// denormal, and its inverse, 1e39, would overflow to infinity.
    /// </summary>
    [Theory]
    [InlineData("radius near the float limit", """{ "type": "SphereCollider", "Radius": -3.4e38 }""", "field 'Radius' of SphereCollider on the root object 'Case'")]
    [InlineData("negative radius", """{ "type": "CapsuleCollider", "Radius": -0.5 }""", "field 'Radius' of CapsuleCollider")]
    [InlineData("zero radius", """{ "type": "SphereCollider", "Radius": 0 }""", "it must be above 0")]
    [InlineData("huge box", """{ "type": "BoxCollider", "Size": [1, 1e38, 1] }""", "field 'Size' of BoxCollider")]
    [InlineData("centre far away", """{ "type": "BoxCollider", "Centre": [0, 0, 5e7] }""", "field 'Centre' of BoxCollider")]
    [InlineData("no mass", """{ "type": "RigidBody", "Mass": 0 }""", "field 'Mass' of RigidBody")]
    [InlineData("denormal mass", """{ "type": "RigidBody", "Mass": 1e-39 }""", "field 'Mass' of RigidBody")]
    [InlineData("number beyond 32 bits", """{ "type": "BoxCollider", "Size": [1, 1e39, 1] }""", "item 1 (1e39) is beyond the range of a 32-bit number")]
    public void A_number_the_physics_cannot_take_is_one_error_naming_file_object_and_field(string what, string component, string mention)
    {
        // With $$ only double braces insert a value, so the single braces stay plain JSON. A valid
        // RigidBody comes first, so something sound must survive beside the bad component.
        _host.WriteAsset("Resources/Bad/case.prefab", $$"""{ "name": "Case", "components": [ { "type": "RigidBody" }, {{component}} ] }""");

        var copy = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab").Asset!.Instantiate()!;
        // Stepping lets physics run with what was loaded; a bad value that slipped through could
        // add an error and break the single count below.
        _host.Step(3);

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("Resources/Bad/case.prefab: ", error);
        Assert.True(error.Contains(mention), $"{what}: {error}");
        Assert.NotNull(copy.GetComponent<RigidBody>());
    }

    /// <summary>
    /// Three rotation numbers are angles and four are a quaternion. [0, 0, 0, 0] has length 0, so
    /// it cannot be scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData("huge scale", """ "scale": [1, 1e38, 1] """, "'scale' of the root object 'Case'")]
    [InlineData("far position", """ "position": [2e6, 0, 0] """, "'position' of the root object 'Case'")]
    [InlineData("zero quaternion", """ "rotation": [0, 0, 0, 0] """, "too short to be made a rotation")]
    [InlineData("endless angle", """ "rotation": [0, 1e30, 0] """, "angle 1 (1E+30) is beyond")]
    public void A_placement_out_of_range_is_one_error_and_the_object_keeps_its_default(string what, string placement, string mention)
    {
        // The body and collider are there so that the placement matters to physics when the host
        // steps.
        _host.WriteAsset("Resources/Bad/case.prefab", $$"""{ "name": "Case", {{placement}}, "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] }""");

        var copy = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab").Asset!.Instantiate()!;

        // All three parts are checked in each case: the refused one falls back to its default and
        // the others are not disturbed.
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        _host.Step(3);
        var error = Assert.Single(_log.Errors);
        Assert.True(error.Contains(mention), $"{what}: {error}");
    }

    [Fact]
    public void A_quaternion_of_large_components_is_normalised_rather_than_refused()
    {
        // Squaring 3e38 overflows a float to infinity, and dividing by that length would give 0.
        // The components must therefore be scaled down first or handled in a wider type; the
        // result is about (0, 0.707, 0, 0.707).
        _host.WriteAsset("Resources/Bad/case.prefab", """{ "name": "Case", "rotation": [0, 3e38, 0, 3e38] }""");

        var copy = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab").Asset!.Instantiate()!;

        Assert.Empty(_log.Errors);
        var expected = Quaternion.Normalize(new Quaternion(0, 1, 0, 1));
        // The dot product of two unit quaternions is 1 for the same rotation, so this leaves room
        // for rounding only.
        Assert.True(Quaternion.Dot(expected, copy.Transform.LocalRotation) > 0.9999f, $"{copy.Transform.LocalRotation}");
    }

    [Fact]
    public void A_component_that_fails_to_start_names_the_template_and_the_rest_starts()
    {
        // The journal belongs to the type and not to an instance, so entries from earlier tests
        // must be cleared.
        LifeProbe.Journal.Clear();
        // The failing component comes first, so its sibling and the child object both have to
        // start after the exception.
        _host.WriteAsset("Resources/Bad/level.prefab", """
            { "name": "Level", "components": [ { "type": "FailingStartProbe" }, { "type": "LifeProbe", "Label": "root" } ],
              "children": [ { "name": "Later", "components": [ { "type": "LifeProbe", "Label": "later" } ] } ] }
            """);

        AssetLoader.Current.Load<Template>("Resources/Bad/level.prefab").Asset!.Instantiate();

        // A start that throws is recorded among the exceptions, not the errors that the other
        // tests count.
        var error = Assert.Single(_log.Exceptions);
        Assert.StartsWith("Resources/Bad/level.prefab: starting FailingStartProbe on 'Level' failed (ArgumentOutOfRangeException", error);
        Assert.Contains("root.enabled", LifeProbe.Journal);
        Assert.Contains("later.enabled", LifeProbe.Journal);
    }

    [Fact]
    public void A_broken_asset_named_by_many_fields_and_files_is_reported_once_until_it_changes()
    {
        _host.WriteAsset("Resources/Bad/broken.png", "not a picture");
        // Three fields name the same bad picture. With two files and one direct load that makes 3
        // x 2 + 1 = 7 requests for a single error.
        const string Three = """
            { "children": [
                { "name": "A", "components": [ { "type": "FieldProbe", "Picture": { "asset": "Resources/Bad/broken.png" } } ] },
                { "name": "B", "components": [ { "type": "FieldProbe", "Picture": { "asset": "Resources/Bad/broken.png" } } ] },
                { "name": "C", "components": [ { "type": "FieldProbe", "Picture": { "asset": "Resources/Bad/broken.png" } } ] } ] }
            """;
        _host.WriteAsset("Resources/Bad/first.prefab", Three);
        _host.WriteAsset("Resources/Bad/second.prefab", Three);

        AssetLoader.Current.Load<Template>("Resources/Bad/first.prefab");
        AssetLoader.Current.Load<Template>("Resources/Bad/second.prefab");
        AssetLoader.Current.Load<Texture>("Resources/Bad/broken.png");

        var error = Assert.Single(_log.Errors);
        Assert.Contains("'Resources/Bad/broken.png'", error);

        // Deleting the file changes the failure from unreadable to missing, so the loader must
        // report it again.
        File.Delete(Path.Combine(_host.AssetRoot, "Resources/Bad/broken.png"));
        AssetLoader.Current.Load<Texture>("Resources/Bad/broken.png");
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains("file not found", _log.Errors[1]);
    }

    [Theory]
    [InlineData("too deep", "depth")]
    [InlineData("too large", "larger than")]
    public void A_template_beyond_the_size_or_depth_limit_gives_no_asset_and_one_error(string what, string mention)
    {
        // Each of the 40 repeats opens an object and an array, so 80 levels of JSON are open
        // before the innermost object. The large case has a name of MaxFileBytes one-byte
        // characters, so the JSON around it takes the file over the limit.
        var json = what == "too deep"
            ? string.Concat(Enumerable.Repeat("""{ "children": [ """, 40)) + "{}" + string.Concat(Enumerable.Repeat(" ] }", 40))
            : """{ "name": " """ + new string('x', TemplateLimits.MaxFileBytes) + """ " }""";
        _host.WriteAsset("Resources/Bad/case.prefab", json);

        var handle = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab");

        Assert.Null(handle.Asset);
        var error = Assert.Single(_log.Errors);
        Assert.True(error.Contains(mention), $"{what}: {error}");
    }

    [Fact]
    public void Objects_and_components_beyond_their_limits_are_left_out_with_one_error_each()
    {
        var child = """{ "components": [ { "type": "BoxCollider" } ] }""";
        // The root counts as an object too, so MaxObjects - 1 children fit and 11 of these are
        // left out.
        var children = string.Join(", ", Enumerable.Repeat(child, TemplateLimits.MaxObjects + 10));
        // One component more than the root may hold, so the last is dropped.
        var components = string.Join(", ", Enumerable.Repeat("""{ "type": "FieldProbe" }""", TemplateLimits.MaxComponents + 1));
        _host.WriteAsset("Resources/Bad/crowd.prefab", $$"""{ "components": [ {{components}} ], "children": [ {{children}} ] }""");

        var root = AssetLoader.Current.Load<Template>("Resources/Bad/crowd.prefab").Asset!.Root;

        Assert.Equal(TemplateLimits.MaxObjects - 1, root.Transform.ChildCount);
        var probes = new List<FieldProbe>();
        root.GetComponents(probes);
        Assert.Equal(TemplateLimits.MaxComponents, probes.Count);
        // One error for each limit, not one for each item left out; otherwise the 11 dropped
        // children would fill the log.
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains(_log.Errors, e => e.Contains($"more than the {TemplateLimits.MaxObjects} objects"));
        Assert.Contains(_log.Errors, e => e.Contains($"more than the {TemplateLimits.MaxComponents} an object may have"));
    }
}
