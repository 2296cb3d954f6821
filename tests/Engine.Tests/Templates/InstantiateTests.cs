/*
 * Copies object trees, from a loaded template or a live object, and checks that each copy is
 * complete and independent. The constructor writes and loads one template whose parts refer to
 * each other, and tests compare the copies with it or with one another. LifeProbe.Journal, shared
 * by all instances, records the order of the life-cycle callbacks and is cleared before the
 * template is loaded. References inside the tree must lead to the copy's own parts, while those
 * pointing outside stay as they are.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Templates;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// A "ref" is a path from the template's root, and the empty path is the root itself. The
    /// field's type decides what is taken from that object: the object, its transform or one of its
    /// components. The references run both down and up, and also sit inside a list and nested data.
    /// Sleeper is inactive, so its probe must stay silent.
    /// </summary>
    private const string PairTemplate = """
        {
          "name": "Pair",
          "components": [ { "type": "LifeProbe", "Label": "root", "Partner": { "ref": "Child" } },
                          { "type": "LinkProbe", "Target": { "ref": "Child" }, "Anchor": { "ref": "Child" }, "Probe": { "ref": "Child" },
                            "Self": { "ref": "" }, "Path": [{ "ref": "" }, { "ref": "Child" }],
                            "Data": { "Label": "shape", "Values": [1, 2], "Anchor": { "ref": "Child" }, "Inner": { "Label": "deep" } } } ],
          "children": [
            { "name": "Child", "position": [0, 0, 5],
              "components": [ { "type": "LifeProbe", "Label": "child", "Partner": { "ref": "" } },
                              { "type": "FieldProbe", "Number": 3, "Numbers": [1, 2], "Weights": [0.5] } ] },
            { "name": "Sleeper", "active": false, "components": [ { "type": "LifeProbe", "Label": "sleeper" } ] }
          ]
        }
        """;

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();
    /// <summary>
    /// Kept because releasing it frees the template, which the last test does on purpose.
    /// </summary>
    private readonly AssetHandle<Template> _handle;
    private readonly Template _template;

    public InstantiateTests()
    {
        LifeProbe.Journal.Clear();
        _host.WriteAsset("Resources/Game/Pair.prefab", PairTemplate);
        _handle = AssetLoader.Current.Load<Template>("Resources/Game/Pair.prefab");
        _template = _handle.Asset!;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Copies_made_while_the_warmup_prepares_the_same_types_on_a_worker_are_whole()
    {
        // Started just before the loop so that the 40 copies can overlap with the preparation of
        // the same types on another thread. A half-prepared type would show up as missing values
        // or a wrong reference.
        var warmup = TemplateWarmup.Start(typeof(InstantiateTests).Assembly);
        for (var i = 0; i < 40; i++)
        {
            var copy = _template.Instantiate()!;
            var child = copy.Transform.Find("Child")!.Owner;
            var fields = child.GetComponent<FieldProbe>()!;
            Assert.Equal(3, fields.Number);
            Assert.Equal(new[] { 1, 2 }, fields.Numbers);
            Assert.Same(child, copy.GetComponent<LinkProbe>()!.Target);
            // Destroyed at once so that the copies do not pile up in the scene.
            SceneObject.Destroy(copy);
        }

        // The time limit turns a stuck warm-up into a failed test and not a hanging one.
        Assert.True(SpinWait.SpinUntil(() => warmup.IsCompleted, TimeSpan.FromSeconds(30)), "the warm-up did not finish");
        // A task that failed or was cancelled also counts as completed, so the status is checked
        // separately.
        Assert.Equal(TaskStatus.RanToCompletion, warmup.Status);
        var after = _template.Instantiate()!;
        Assert.Same(after.Transform.Find("Child")!.Owner, after.GetComponent<LinkProbe>()!.Target);
        Assert.Equal(new[] { 1, 2 }, after.Transform.Find("Child")!.Owner.GetComponent<FieldProbe>()!.Numbers);
    }

    [Fact]
    public void Instantiate_runs_creation_callbacks_during_the_call_with_references_already_remapped()
    {
        var copy = _template.Instantiate()!;

        // The partner is already set when "created" runs, even for the root, whose partner comes
        // later in the tree. So the tree must be built and its references remapped before the
        // first callback. Sleeper adds no entries because it is inactive.
        Assert.Equal(new[]
        {
            "root.created partner=child live=True", "root.enabled",
            "child.created partner=root live=True", "child.enabled",
        }, LifeProbe.Journal);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("Sleeper")!.Owner.ActiveSelf);
        Assert.Same(_host.Host.Scenes.ActiveScene, copy.Scene);
        Assert.Equal(1, _host.Host.Scenes.ActiveScene.RootCount);

        _host.Step();
        // The "first" callbacks wait for the next step; Skip(4) passes over the creation entries
        // checked above.
        Assert.Equal(new[] { "root.first", "child.first" }, LifeProbe.Journal.Skip(4));
    }

    [Fact]
    public void Object_transform_and_component_references_inside_the_tree_point_at_the_copy()
    {
        var copy = _template.Instantiate()!;
        var link = copy.GetComponent<LinkProbe>()!;
        var child = copy.Transform.Find("Child")!;

        Assert.Same(child.Owner, link.Target);
        Assert.Same(child, link.Anchor);
        Assert.Same(child.Owner.GetComponent<FieldProbe>(), link.Probe);
        Assert.Same(link, link.Self);
        // The list elements are remapped one by one: "" gives the copy's root transform and
        // "Child" the child's.
        Assert.Equal(new[] { copy.Transform, child }, link.Path);
        Assert.Same(child, link.Data!.Anchor);
        // This reference points upward, from the child to a component on the root.
        Assert.Same(copy.GetComponent<LifeProbe>(), child.Owner.GetComponent<LifeProbe>()!.Partner);
    }

    [Fact]
    public void Lists_arrays_and_nested_data_are_copied_so_copies_do_not_share_them()
    {
        var first = _template.Instantiate()!;
        var second = _template.Instantiate()!;
        var a = first.GetComponent<LinkProbe>()!;
        var b = second.GetComponent<LinkProbe>()!;
        var probeA = first.Transform.Find("Child")!.Owner.GetComponent<FieldProbe>()!;
        var probeB = second.Transform.Find("Child")!.Owner.GetComponent<FieldProbe>()!;

        // The first copy is changed at each place where sharing could hide: a list in nested data,
        // an object inside that data, a list field and an array.
        a.Data!.Values.Add(99);
        a.Data.Inner!.Label = "changed";
        probeA.Numbers.Add(7);
        probeA.Weights[0] = 9;

        Assert.NotSame(a.Data, b.Data);
        Assert.Equal(new[] { 1, 2 }, b.Data!.Values);
        Assert.Equal("deep", b.Data.Inner!.Label);
        Assert.Equal(new[] { 1, 2 }, probeB.Numbers);
        Assert.Equal(new[] { 0.5f }, probeB.Weights);
        // The template's own object must be untouched as well, or later copies would inherit the
        // change.
        var prototypeData = _template.Root.GetComponent<LinkProbe>()!.Data!;
        Assert.Equal(new[] { 1, 2 }, prototypeData.Values);
    }

    [Fact]
    public void Copying_a_live_object_takes_its_current_values_and_keeps_references_that_point_outside()
    {
        var outsider = new SceneObject("Outsider");
        var original = new SceneObject("Original");
        var child = new SceneObject("Child");
        child.Transform.SetParent(original.Transform, false);
        // Outsider is not below Original, so that reference must be kept, while Child is and must
        // be replaced by its copy. Value is set twice to show that the copy takes the latest
        // value, 11.
        var link = original.AddComponent<LinkProbe>();
        link.Value = 5;
        link.Outside = outsider;
        link.Target = child;
        link.Spawn = _template;
        link.Value = 11;
        original.Transform.LocalPosition = new Vector3(4, 0, 0);

        var copy = SceneObject.Instantiate(original)!;
        var copied = copy.GetComponent<LinkProbe>()!;

        Assert.Equal(11, copied.Value);
        Assert.Same(outsider, copied.Outside);
        // The template is an asset and not part of the copied tree, so both components share it.
        Assert.Same(_template, copied.Spawn);
        Assert.Same(copy.Transform.Find("Child")!.Owner, copied.Target);
        Assert.NotSame(child, copied.Target);
        Assert.Equal(new Vector3(4, 0, 0), copy.Transform.LocalPosition);
        Assert.True(copied.IsCreated);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_authored_local_placement()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = _template.Instantiate(parent.Transform)!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The child's local (0, 0, 5) is added to the parent's (10, 0, 0). Keeping the world
        // position would have left it at (0, 0, 5).
        Assert.Equal(new Vector3(10, 0, 5), copy.Transform.Find("Child")!.Position);
        // The copy hangs below the parent, so the parent is the only root in the scene.
        Assert.Equal(1, _host.Host.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void An_inactive_parent_defers_creation_until_it_is_activated()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);

        _template.Instantiate(parent.Transform);
        Assert.Empty(LifeProbe.Journal);

        parent.SetActive(true);
        // The four entries are "created" and "enabled" for the root and the child; Sleeper is
        // inactive itself and still waits.
        Assert.Equal(4, LifeProbe.Journal.Count);
    }

    [Fact]
    public void Disabled_components_stay_disabled_in_the_copy()
    {
        var original = new SceneObject("Original");
        var probe = original.AddComponent<LifeProbe>();
        probe.Label = "off";
        probe.Enabled = false;
        // Drops what the original logged while it was set up, so that only the copy's entries
        // remain.
        LifeProbe.Journal.Clear();

        var copy = SceneObject.Instantiate(original)!;

        Assert.False(copy.GetComponent<LifeProbe>()!.Enabled);
        // A disabled component is created but gets no "enabled" entry.
        Assert.Equal(new[] { "off.created partner=none live=" }, LifeProbe.Journal);
    }

    [Fact]
    public void A_property_that_throws_while_copying_is_logged_once_and_the_other_members_still_copy()
    {
        var original = new SceneObject("Touchy");
        var touchy = original.AddComponent<TouchyProbe>();
        touchy.Before = 1;
        touchy.After = 2;

        var copy = SceneObject.Instantiate(original)!.GetComponent<TouchyProbe>()!;

        // Both plain values arrive although Fragile throws, so the copying carries on past the
        // failed member.
        Assert.Equal((1, 2), (copy.Before, copy.After));
        Assert.Contains("TouchyProbe.Fragile", Assert.Single(_log.Errors));
    }

    [Fact]
    public void Instantiating_a_destroyed_object_or_a_freed_template_gives_null_and_one_error()
    {
        var gone = new SceneObject("Gone");
        SceneObject.Destroy(gone);
        // The host steps once so that the destruction is complete before the copy is tried.
        _host.Step();

        Assert.Null(SceneObject.Instantiate(gone));
        Assert.Single(_log.Errors);

        // This is the handle taken in the constructor. Once it is released the C# reference still
        // exists, but the template counts as destroyed and can no longer make copies.
        _handle.Release();
        Assert.True(_template.IsDestroyed);
        Assert.Null(_template.Instantiate());
        Assert.Equal(2, _log.Errors.Count);
        // The path is still known after the release, so the error can name the asset.
        Assert.Contains("Resources/Game/Pair.prefab", _log.Errors[1]);
    }
}
