/*
 * Loads template files that name other templates by asset path and checks what comes out of the
 * references. The constructor writes a shared Gate template and the text asset it names, and each
 * test then writes its own referring files before it loads one through AssetLoader. The checks
 * cover the copy's placement, overrides and inner links, the lifetime of the referenced asset, the
 * depth limit for chains, and the log entry for a bad reference or override. Errors and warnings
 * are read from a LogRecorder, so a test that expects a clean load also asserts that its lists are
 * empty.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;

namespace Engine.Tests.Templates;

/// <summary>A template names another by asset path and takes a copy of it with a few values of its own.</summary>
public sealed class TemplateReferenceTests : IDisposable
{
    /// <summary>
    /// The numbers differ on purpose: the root probe holds 1 and Band's holds 2, so a test can tell
    /// which object an override reached. Target points at the template's own child, which shows
    /// whether a copy's link is moved to the copied Band. One component is named by its simple name
    /// and the other by its full name.
    /// </summary>
    private const string Gate = """
        { "name": "Gate", "position": [0, 1, 0],
          "components": [ { "type": "FieldProbe", "Number": 1, "Text": "plain", "Notes": { "asset": "Resources/Notes/intro.txt" } },
                          { "type": "Engine.Tests.Templates.LinkProbe", "Target": { "ref": "Band" }, "Value": 3 } ],
          "children": [ { "name": "Band", "position": [0, 0.5, 0], "components": [ { "type": "FieldProbe", "Number": 2 } ] } ] }
        """;

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public TemplateReferenceTests()
    {
        // Gate's Notes field names this text file, so it must exist before a test loads Gate.
        _host.WriteAsset("Resources/Notes/intro.txt", "Draw a spring.");
        _host.WriteAsset("Resources/Parts/Gate.prefab", Gate);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_reference_is_a_copy_with_its_own_placement_and_overridden_fields()
    {
        // Two references to the same template: the first sets name, placement and overrides, the
        // second nothing. The first override has no "object" and lands on the copy's root, the
        // second picks the child Band. The "ref" inside Data names Anchor, an object of the level
        // and not of Gate, so overrides must resolve names in the referring file.
        _host.WriteAsset("Resources/L/level.prefab", """
            { "name": "Level",
              "children": [
                { "name": "Anchor" },
                { "template": "Resources/Parts/Gate.prefab", "name": "Gate7", "position": [2, 0, 30], "rotation": [0, 90, 0],
                  "overrides": [ { "type": "FieldProbe", "Text": "seventh", "Data": { "Anchor": { "ref": "Anchor" } } },
                                 { "type": "FieldProbe", "object": "Band", "Number": 9 } ] },
                { "template": "Resources/Parts/Gate.prefab" } ] }
            """);

        var root = AssetLoader.Current.Load<Template>("Resources/L/level.prefab").Asset!.Root;

        var gate = root.Transform.Find("Gate7")!.Owner;
        Assert.True(gate.IsPrototype);
        Assert.Equal(new Vector3(2, 0, 30), gate.Transform.LocalPosition);
        Assert.Equal(90f, gate.Transform.LocalEulerAngles.Y, 3);
        var probe = gate.GetComponent<FieldProbe>()!;
        // Only Text was overridden here. Number 1 and the loaded note come from Gate, so an
        // override replaces the fields it names and leaves the rest of the component alone.
        Assert.Equal((1, "seventh", "Draw a spring."), (probe.Number, probe.Text, probe.Notes!.Text));
        Assert.Same(root.Transform.Find("Anchor"), probe.Data!.Anchor);
        var band = gate.Transform.Find("Band")!;
        Assert.Equal(9, band.Owner.GetComponent<FieldProbe>()!.Number);
        var link = gate.GetComponent<LinkProbe>()!;
        // The link must lead to the Band inside this copy. A link still aimed at the template's
        // Band would have the right name but be another object, hence Same and not a comparison of
        // names.
        Assert.Same(band.Owner, link.Target);
        Assert.Equal(3, link.Value);

        // The second copy keeps the referenced template's own name, placement and values, and so does the template.
        var plain = root.Transform.Find("Gate")!.Owner;
        Assert.Equal((new Vector3(0, 1, 0), "plain", 2), (plain.Transform.LocalPosition, plain.GetComponent<FieldProbe>()!.Text,
            plain.Transform.Find("Band")!.Owner.GetComponent<FieldProbe>()!.Number));
        // Gate is loaded by its own path to show that the overrides changed the copy: a value
        // written through to the template would show up here as "seventh" or 9.
        var original = AssetLoader.Current.Load<Template>("Resources/Parts/Gate.prefab").Asset!.Root;
        Assert.Equal(("plain", 2), (original.GetComponent<FieldProbe>()!.Text, original.Transform.Find("Band")!.Owner.GetComponent<FieldProbe>()!.Number));
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void An_instance_of_a_referring_template_points_inside_itself_and_keeps_the_referenced_one_loaded()
    {
        _host.WriteAsset("Resources/L/level.prefab", """
            { "name": "Level", "children": [ { "template": "Resources/Parts/Gate.prefab", "name": "G" } ] }
            """);
        // The handle is kept because it is what holds the level, and through it Gate, in memory
        // until the release below.
        var handle = AssetLoader.Current.Load<Template>("Resources/L/level.prefab");

        var live = handle.Asset!.Instantiate()!;
        // A frame is run before the probe is asked whether it has been created.
        _host.Step();

        var gate = live.Transform.Find("G")!.Owner;
        Assert.False(gate.IsPrototype);
        Assert.True(gate.GetComponent<FieldProbe>()!.IsCreated);
        Assert.Same(gate.Transform.Find("Band")!.Owner, gate.GetComponent<LinkProbe>()!.Target);
        Assert.True(AssetLoader.Current.IsLoaded("Resources/Parts/Gate.prefab"));
        // The live instance still exists at this point, so it is the level's handle and not the
        // instance that keeps Gate loaded.
        handle.Release();
        Assert.False(AssetLoader.Current.IsLoaded("Resources/Parts/Gate.prefab"));
    }

    /// <summary>
    /// With a limit of D, a chain of D files loads whole and a chain of D + 1 files loses its last
    /// object. The folder name carries the length, so the two chains share no files.
    /// </summary>
    [Fact]
    public void References_nest_up_to_the_depth_limit_and_a_deeper_chain_is_left_out_with_its_chain_named()
    {
        // chain/t1 refers to t2, ... up to the last, which is plain: each level adds one object.
        void Chain(int length)
        {
            // Each file but the last refers to the next one. For length 3, t1 holds t2, t2 holds
            // t3, and t3 is written after the loop without children.
            for (var i = 1; i < length; i++)
                _host.WriteAsset($"Resources/Chain{length}/t{i}.prefab", $$"""{ "name": "T{{i}}", "children": [ { "template": "Resources/Chain{{length}}/t{{i + 1}}.prefab" } ] }""");
            _host.WriteAsset($"Resources/Chain{length}/t{length}.prefab", $$"""{ "name": "T{{length}}" }""");
        }
        Chain(TemplateLimits.MaxReferenceDepth);
        Chain(TemplateLimits.MaxReferenceDepth + 1);

        var deepest = AssetLoader.Current.Load<Template>($"Resources/Chain{TemplateLimits.MaxReferenceDepth}/t1.prefab").Asset!.Root;
        // Names below the root T1, from T2 to the last allowed level. With a limit of 4 the range
        // is 2, 3, 4 and the path is "T2/T3/T4".
        var path = string.Join("/", Enumerable.Range(2, TemplateLimits.MaxReferenceDepth - 1).Select(i => $"T{i}"));
        Assert.NotNull(deepest.Transform.Find(path));
        // The log has to be empty before the longer chain is loaded, since the Single below counts
        // errors from the whole test.
        Assert.Empty(_log.Errors);

        var tooDeep = AssetLoader.Current.Load<Template>($"Resources/Chain{TemplateLimits.MaxReferenceDepth + 1}/t1.prefab").Asset!.Root;
        var error = Assert.Single(_log.Errors);
        Assert.Contains($"more than the {TemplateLimits.MaxReferenceDepth} allowed", error);
        var longer = TemplateLimits.MaxReferenceDepth + 1;
        // The message must name the link that was refused, from the last file within the limit to
        // the one beyond it.
        Assert.Contains($"Resources/Chain{longer}/t{longer - 1}.prefab -> Resources/Chain{longer}/t{longer}.prefab", error);
        // Only the innermost link is cut: the rest of the chain loads.
        Assert.NotNull(tooDeep.Transform.Find(path));
        Assert.Null(tooDeep.Transform.Find($"{path}/T{longer}"));
    }

    /// <summary>
    /// Each case gives the broken child object, and a part of the message it must log. In the
    /// circle of two the fault is met while reading other.prefab, so the message starts with that
    /// file and its object 'Back', then lists the whole loop.
    /// </summary>
    [Theory]
    [InlineData("missing file", """{ "template": "Resources/Parts/Nowhere.prefab" }""",
        "Resources/L/case.prefab: object 'Broken': template 'Resources/Parts/Nowhere.prefab':")]
    [InlineData("not a template", """{ "template": "Resources/Notes/intro.txt" }""", "template 'Resources/Notes/intro.txt': a TextAsset file cannot fill a Template")]
    [InlineData("refers to itself", """{ "template": "Resources/L/case.prefab" }""",
        "circular template reference Resources/L/case.prefab -> Resources/L/case.prefab")]
    [InlineData("circle of two", """{ "template": "Resources/L/other.prefab" }""",
        "Resources/L/other.prefab: object 'Back': circular template reference Resources/L/case.prefab -> Resources/L/other.prefab -> Resources/L/case.prefab")]
    [InlineData("path not a string", """{ "template": 5 }""", "'template' must be an asset path string")]
    public void A_reference_that_cannot_be_had_is_one_clear_error_and_only_that_object_is_left_out(string what, string broken, string mention)
    {
        // Written for every case, but reached just by the circle of two, where it leads back to
        // case.prefab.
        _host.WriteAsset("Resources/L/other.prefab", """{ "name": "Other", "children": [ { "name": "Back", "template": "Resources/L/case.prefab" } ] }""");
        // Index 1 is right behind the opening brace, so { "template": 5 } becomes { "name":
        // "Broken", "template": 5 } and messages can name the object.
        var brokenNamed = broken.Insert(1, """ "name": "Broken", """);
        _host.WriteAsset("Resources/L/case.prefab", $$"""{ "name": "Case", "children": [ { "name": "Before" }, {{brokenNamed}}, { "name": "After" } ] }""");

        var root = AssetLoader.Current.Load<Template>("Resources/L/case.prefab").Asset!.Root;

        // The siblings on both sides must survive, which shows that reading goes on after the
        // broken object.
        Assert.True(root.Transform.Find("Before") is not null && root.Transform.Find("After") is not null, what);
        Assert.Contains(_log.Errors, e => e.Contains(mention));
        // The failure has to be reported as an error, not as a logged exception.
        Assert.DoesNotContain(_log.Exceptions, _ => true);
    }

    /// <summary>
    /// Each item is wrong in one way: no such component on the object, no such object, unknown
    /// type, missing type, unknown field. Several carry "Number": 2, so a value applied to the root
    /// probe in spite of the mistake would show up as 2 where 1 is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "RigidBody", "Mass": 2 }""", "override of RigidBody: the object has no such component")]
    [InlineData("""{ "type": "FieldProbe", "object": "Nope", "Number": 2 }""", "the copy has no object 'Nope'")]
    [InlineData("""{ "type": "NoSuchThing" }""", "override of NoSuchThing:")]
    [InlineData("""{ "Number": 2 }""", "each override must be an object with a \"type\" string")]
    [InlineData("""{ "type": "FieldProbe", "Nonsense": 2 }""", "FieldProbe on object 'G' has no field 'Nonsense'")]
    public void A_bad_override_is_named_and_the_copy_keeps_its_values(string item, string mention)
    {
        _host.WriteAsset("Resources/L/case.prefab", $$"""
            { "name": "Case", "children": [ { "name": "G", "template": "Resources/Parts/Gate.prefab", "overrides": [ {{item}} ] } ] }
            """);

        var gate = AssetLoader.Current.Load<Template>("Resources/L/case.prefab").Asset!.Root.Transform.Find("G")!.Owner;

        Assert.Equal(1, gate.GetComponent<FieldProbe>()!.Number);
        // Errors and warnings are searched together, so the test does not fix which severity a
        // given mistake has.
        Assert.Contains(_log.Errors.Concat(_log.Warnings), e => e.Contains(mention));
    }
}
