/*
 * Checks how template text becomes a prototype tree: its objects, field values, references,
 * rotations and component types. The constructor writes one large template and the text asset it
 * names into a fresh host, and the tests load it by path and inspect its root. Two tests write a
 * small template of their own for cases the large one lacks. Nothing is instantiated or stepped
 * here, so the assertions describe the prototype itself and not a live copy.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Templates;

public sealed class TemplateReadingTests : IDisposable
{
    /// <summary>
    /// The "ref" paths start at the template's root, wherever the reference stands. Both an empty
    /// path and "." mean the root itself, and the type of the receiving field decides whether the
    /// object, its Transform or one of its components is stored. The first component is named by
    /// its simple type name, the second by its full one.
    /// </summary>
    private const string RunnerTemplate = """
        {
          "name": "Runner", "tag": "AI", "layer": "Character", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [
            { "type": "FieldProbe",
              "Number": 7, "Ratio": 0.5, "Precise": 1.25, "Flag": true, "Text": "hello", "Mode": "Jump",
              "Size": [1, 2], "Offset": [1, 2, 3], "Extra": [1, 2, 3, 4], "Turn": [0, 0, 0, 1],
              "Tint": [1, 0.5, 0], "HexTint": "#FF000080",
              "Numbers": [1, 2, 3], "Weights": [0.25, 0.75], "Points": [[0, 0, 1], [0, 1, 0]],
              "Data": { "Label": "outer", "Values": [4, 5], "Count": 2, "Inner": { "Label": "inner" }, "Anchor": { "ref": "Body/Head" } },
              "Point": { "X": 3, "Y": 4 }, "Maybe": 9, "_secret": 42, "Speed": 3.5,
              "Notes": { "asset": "Resources/Notes/intro.txt" } },
            { "type": "Engine.Tests.Templates.LinkProbe", "enabled": false,
              "Target": { "ref": "Body" }, "Anchor": { "ref": "Body/Head" }, "Probe": { "ref": "" }, "Self": { "ref": "." },
              "Path": [{ "ref": "Body" }, { "ref": "Body/Head" }] }
          ],
          "children": [
            { "name": "Body", "active": false, "children": [ { "name": "Head", "position": [0, 1.5, 0] } ] }
          ]
        }
        """;

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public TemplateReadingTests()
    {
        _host.WriteAsset("Resources/Notes/intro.txt", "Draw a spring.");
        _host.WriteAsset("Resources/Game/Runner.prefab", RunnerTemplate);
    }

    /// <summary>
    /// Releases in the reverse of the order in which the field initialisers created them.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Loading_makes_an_inactive_detached_prototype_with_the_authored_tree()
    {
        var template = AssetLoader.Current.Load<Template>("Resources/Game/Runner.prefab").Asset!;
        var root = template.Root;

        // A prototype belongs to no scene and counts as inactive in the hierarchy, so loading must
        // leave the active scene without roots.
        Assert.True(root.IsPrototype);
        Assert.False(root.ActiveInHierarchy);
        Assert.Null(root.Scene);
        Assert.Equal(0, _host.Host.Scenes.ActiveScene.RootCount);
        Assert.Equal(("Runner", "AI", Layers.IndexOf("Character")), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // The angle is stored as a quaternion and converted back, hence the comparison to three
        // decimals.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var body = root.Transform.Find("Body")!.Owner;
        Assert.False(body.ActiveSelf);
        Assert.Equal(new Vector3(0, 1.5f, 0), root.Transform.Find("Body/Head")!.LocalPosition);
        // The component exists and has its fields, yet its creation callback must not have run on
        // a prototype.
        Assert.False(root.GetComponent<FieldProbe>()!.IsCreated);
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Every_kind_of_field_value_is_set()
    {
        var root = AssetLoader.Current.Load<Template>("Resources/Game/Runner.prefab").Asset!.Root;
        var p = root.GetComponent<FieldProbe>()!;

        Assert.Equal((7, 0.5f, 1.25, true, "hello", ProbeMode.Jump), (p.Number, p.Ratio, p.Precise, p.Flag, p.Text, p.Mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.Size, p.Offset, p.Extra));
        Assert.Equal(Quaternion.Identity, p.Turn);
        // Three numbers are enough for a colour: the missing alpha becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.Tint);
        // The eight hex digits are read as red, green, blue, alpha: 80 is 128, so alpha is 128 /
        // 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.HexTint);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new[] { 0.25f, 0.75f }, p.Weights);
        Assert.Equal(new[] { Vector3.UnitZ, Vector3.UnitY }, p.Points);
        Assert.Equal(("outer", 2, "inner"), (p.Data!.Label, p.Data.Count, p.Data.Inner!.Label));
        Assert.Equal(new[] { 4, 5 }, p.Data.Values);
        // A reference inside nested data also starts at the template's root, since the data object
        // has no place in the tree.
        Assert.Same(root.Transform.Find("Body/Head"), p.Data.Anchor);
        Assert.Equal((3f, 4f), (p.Point.X, p.Point.Y));
        // The value 42 is written under the key "_secret" and read back through the Secret
        // property.
        Assert.Equal((9, 42, 3.5f), (p.Maybe, p.Secret, p.Speed));
        Assert.Equal("Draw a spring.", p.Notes!.Text);
    }

    [Fact]
    public void References_name_objects_transforms_and_components_by_path_from_the_root()
    {
        var root = AssetLoader.Current.Load<Template>("Resources/Game/Runner.prefab").Asset!.Root;
        var link = root.GetComponent<LinkProbe>()!;
        var body = root.Transform.Find("Body")!;
        var head = root.Transform.Find("Body/Head")!;

        Assert.False(link.Enabled);
        Assert.Same(body.Owner, link.Target);
        Assert.Same(head, link.Anchor);
        Assert.Same(root.GetComponent<FieldProbe>(), link.Probe);
        Assert.Same(link, link.Self);
        // List elements are resolved one by one and keep the order of the text.
        Assert.Equal(new[] { body, head }, link.Path);
    }

    /// <summary>
    /// The number of elements selects the form: three are Euler degrees, four are a quaternion in
    /// x, y, z, w order. A turn of 90 degrees about Z is (0, 0, sin 45°, cos 45°), or about (0, 0,
    /// 0.7071, 0.7071), so both children must end up turned alike.
    /// </summary>
    [Fact]
    public void Rotation_accepts_euler_degrees_or_a_quaternion()
    {
        _host.WriteAsset("Resources/T/Turns.prefab", """
            { "children": [ { "name": "E", "rotation": [0, 0, 90] }, { "name": "Q", "rotation": [0, 0, 0.7071068, 0.7071068] } ] }
            """);
        var root = AssetLoader.Current.Load<Template>("Resources/T/Turns.prefab").Asset!.Root;

        var e = root.Transform.Find("E")!.LocalRotation;
        var q = root.Transform.Find("Q")!.LocalRotation;
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(e, q)), 4);
        // The text gives the root no name, so it takes the file's name without the extension.
        Assert.Equal("Turns", root.Name);
    }

    [Fact]
    public void A_full_type_name_picks_one_of_two_components_with_the_same_simple_name()
    {
        _host.WriteAsset("Resources/T/Twins.prefab", """
            { "components": [ { "type": "Engine.Tests.Templates.Twins.Other.Twin", "Value": 2 } ] }
            """);
        var root = AssetLoader.Current.Load<Template>("Resources/T/Twins.prefab").Asset!.Root;

        Assert.Equal(2, root.GetComponent<Twins.Other.Twin>()!.Value);
        // Checking that the other Twin is absent proves that the namespace, and not just the last
        // part of the name, decided the match.
        Assert.Null(root.GetComponent<Twins.Twin>());
    }
}
