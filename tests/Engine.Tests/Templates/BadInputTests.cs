/*
 * Loads faulty templates, data assets and scenes and checks that each problem is logged with the
 * path of its file, while the sound parts still load. A test writes its JSON through the TestHost,
 * loads it by path with AssetLoader.Current, then reads the errors and warnings that the
 * LogRecorder collected. Faults fall into three groups: a bad part, which costs just that part; an
 * unknown name, which gives only a warning; and a file that is unusable as a whole, which gives no
 * asset.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Templates;

public sealed class BadInputTests : IDisposable
{
    // Every template case also holds this component, to show that the rest of the file still loads.
    private const string Sentinel = """{ "type": "FieldProbe", "Number": 5 }""";

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    /// <summary>
    /// This asset exists but is text, for the case that tries to put it into a texture field.
    /// </summary>
    public BadInputTests()
    {
        _host.WriteAsset("Resources/Bad/notes.txt", "text");
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, so the recorder stops listening before the
        // host goes.
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The S in a case stands for the Sentinel component. Cases without it put "Number": 5 on the
    /// faulty FieldProbe itself, which shows that one bad field does not cost the component its
    /// good ones. The self-reference case depends on the file name used in the test body.
    /// </summary>
    [Theory]
    [InlineData("unknown component type", """{ "components": [ { "type": "NoSuchThing" }, S ] }""", "unknown Component type 'NoSuchThing'")]
    [InlineData("ambiguous type name", """{ "components": [ { "type": "Twin" }, S ] }""", "Engine.Tests.Templates.Twins.Other.Twin")]
    [InlineData("component whose constructor throws", """{ "components": [ { "type": "ThrowingProbe" }, S ] }""", "making component ThrowingProbe failed (InvalidOperationException: " + ThrowingProbe.Reason + ")")]
    [InlineData("component without type", """{ "components": [ { "Number": 1 }, S ] }""", "no \"type\"")]
    [InlineData("string for a number", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Ratio": "fast" } ] }""", "field 'Ratio' of FieldProbe")]
    [InlineData("number too large", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Maybe": 3000000000 } ] }""", "field 'Maybe'")]
    [InlineData("unknown enum name", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Mode": "Fly" } ] }""", "one of Idle, Run, Jump")]
    [InlineData("vector of the wrong length", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Offset": [1, 2] } ] }""", "array of 3 numbers")]
    [InlineData("bad colour text", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Tint": "#12" } ] }""", "colour")]
    [InlineData("bad list element", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Numbers": [1, "two"] } ] }""", "'Numbers[1]'")]
    [InlineData("array for a plain object", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Data": [1] } ] }""", "field 'Data'")]
    [InlineData("unsupported field type", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Table": { "a": 1 } } ] }""", "Dictionary<String, Int32> cannot be set")]
    [InlineData("reference to a missing object", """{ "components": [ { "type": "LinkProbe", "Target": { "ref": "Nowhere/Deep" } }, S ] }""", "'Nowhere/Deep' names no object")]
    [InlineData("reference to a missing component", """{ "components": [ { "type": "LinkProbe", "Probe": { "ref": "Child" } }, S ], "children": [ { "name": "Child" } ] }""", "has no FieldProbe")]
    [InlineData("reference into a number field", """{ "components": [ { "type": "LinkProbe", "Value": { "ref": "" } }, S ] }""", "cannot fill a field of type Int32")]
    [InlineData("plain value for an object field", """{ "components": [ { "type": "LinkProbe", "Target": "Child" }, S ] }""", "expected a reference")]
    [InlineData("missing asset", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Notes": { "asset": "Resources/Bad/none.txt" } } ] }""", "'Resources/Bad/none.txt': file not found")]
    [InlineData("asset of the wrong kind", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Picture": { "asset": "Resources/Bad/notes.txt" } } ] }""", "cannot fill a Texture")]
    [InlineData("asset path leaving the root", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Notes": { "asset": "../x.txt" } } ] }""", "'..' is not allowed")]
    [InlineData("template naming itself", """{ "components": [ { "type": "LinkProbe", "Spawn": { "asset": "Resources/Bad/case.prefab" } }, S ] }""", "circular")]
    [InlineData("bad object keys", """{ "name": 3, "layer": [1], "active": "yes", "children": [ 4 ], "components": [ S ] }""", "'name' must be a string")]
    public void A_bad_part_of_a_template_is_logged_once_with_the_file_and_the_rest_loads(string what, string json, string mention)
    {
        // The bracket is part of the pattern so that a capital S elsewhere in the JSON stays
        // untouched: [ { "type": "Twin" }, S ] becomes [ { "type": "Twin" }, { "type":
        // "FieldProbe", "Number": 5 } ].
        _host.WriteAsset("Resources/Bad/case.prefab", json.Replace("S ]", Sentinel + " ]"));

        var handle = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab");

        var errors = _log.Errors;
        // The "bad object keys" case holds four separate faults (name, layer, active and a child
        // that is a number), and each is logged. The other cases hold one fault and must log once.
        Assert.True(what == "bad object keys" ? errors.Count == 4 : errors.Count == 1, $"{what}: {string.Join(" | ", errors)}");
        Assert.All(errors, e => Assert.StartsWith("Resources/Bad/case.prefab: ", e));
        // With four errors, just one of them has to carry the expected text.
        Assert.Contains(errors, e => e.Contains(mention));
        // The 5 comes from the sentinel or from the good field beside the bad one, depending on
        // the case.
        Assert.Equal(5, handle.Asset!.Root.GetComponent<FieldProbe>()!.Number);
        // Loading is not enough: the damaged template must still be able to produce an object.
        Assert.NotNull(handle.Asset.Instantiate());
    }

    /// <summary>
    /// A name that matches nothing is only skipped, so these cases expect a warning where a bad
    /// value gives an error.
    /// </summary>
    [Theory]
    [InlineData("unknown field", """{ "components": [ { "type": "FieldProbe", "Number": 5, "Colour": 1 } ] }""", "has no field 'Colour'")]
    [InlineData("property without a public setter", """{ "components": [ { "type": "FieldProbe", "Number": 5, "ReadOnlyCount": 1 } ] }""", "'ReadOnlyCount'")]
    [InlineData("unknown object key", """{ "colour": "red", "components": [ S ] }""", "unknown key 'colour'")]
    public void Unknown_names_give_one_warning_and_no_error(string what, string json, string mention)
    {
        _host.WriteAsset("Resources/Bad/case.prefab", json.Replace("S ]", Sentinel + " ]"));

        var handle = AssetLoader.Current.Load<Template>("Resources/Bad/case.prefab");

        Assert.Empty(_log.Errors);
        var warning = Assert.Single(_log.Warnings);
        Assert.StartsWith("Resources/Bad/case.prefab: ", warning);
        Assert.Contains(mention, warning);
        Assert.Equal(5, handle.Asset!.Root.GetComponent<FieldProbe>()!.Number);
        // The case name takes no other part in this test; it labels the case in the results.
        Assert.NotNull(what);
    }

    /// <summary>
    /// A null content means that no file is written, which gives the missing-file case.
    /// </summary>
    [Theory]
    [InlineData("Resources/Bad/missing.prefab", null, "file not found")]
    [InlineData("Resources/Bad/broken.prefab", """{ "name": "X", "children": [ """, "malformed JSON")]
    [InlineData("Resources/Bad/list.prefab", "[1, 2]", "must be a JSON object")]
    [InlineData("Resources/Bad/untyped.asset", """{ "UpForce": 1 }""", "\"type\"")]
    [InlineData("Resources/Bad/unknown.asset", """{ "type": "NoSuchData" }""", "unknown DataAsset type 'NoSuchData'")]
    [InlineData("Resources/Bad/broken.asset", """{ "type": "ProbeSettings", """, "malformed JSON")]
    [InlineData("Resources/Bad/broken.scene", """{ "objects": [ """, "malformed JSON")]
    public void A_file_that_cannot_be_used_gives_no_asset_and_one_error_naming_it(string path, string? content, string mention)
    {
        if (content is not null)
            _host.WriteAsset(path, content);

        // Asking for object lets one test cover the .prefab, .asset and .scene extensions.
        var handle = AssetLoader.Current.Load<object>(path);
        var late = AssetLoader.Current.LoadAsync<object>(path);
        // The asynchronous load is given one frame to finish before IsDone is checked.
        _host.Step();

        Assert.Null(handle.Asset);
        Assert.True(late.IsDone);
        Assert.Null(late.Asset);
        // Loaded twice, reported once: the second load fails the same way.
        var error = Assert.Single(_log.Errors);
        Assert.StartsWith(path + ": ", error);
        Assert.Contains(mention, error);
    }

    /// <summary>
    /// Each case pairs one bad field with a good "Space": 2. A "ref" is refused here although
    /// templates accept it.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "ProbeSettings", "Space": 2, "UpForce": "strong" }""", "field 'UpForce' of ProbeSettings")]
    [InlineData("""{ "type": "ProbeSettings", "Space": 2, "Names": { "ref": "" } }""", "only allowed inside templates")]
    [InlineData("""{ "type": "ProbeSettings", "Space": 2, "Names": ["a", 1] }""", "'Names[1]'")]
    public void A_bad_field_of_a_data_asset_is_logged_once_and_the_rest_loads(string json, string mention)
    {
        _host.WriteAsset("Resources/Bad/settings.asset", json);

        // The asset must exist despite its bad field; a null here would fail the Space check
        // below.
        var settings = AssetLoader.Current.Load<ProbeSettings>("Resources/Bad/settings.asset").Asset!;

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("Resources/Bad/settings.asset: ", error);
        Assert.Contains(mention, error);
        // Shows that the good field was set even though another one was rejected.
        Assert.Equal(2, settings.Space);
    }
}
