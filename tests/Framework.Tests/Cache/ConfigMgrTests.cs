/*
 * Checks how a ConfigMgr turns a class into a filled object: the class's own Cfg attribute gives a
 * path, the path's suffix decides the reader, and Init runs on the result. Each test writes files
 * through the host, builds a manager over the shared loader, then asks Get for objects and looks
 * at identity, field values, the error log or the loader's handle counts. A file must be written
 * before the Get or the constructor preload that is to read it. The failure tests show that no
 * broken object is held and no handle stays open.
 */
using System.Text.Json;
using OxBasic.Common;

namespace Framework.Tests.Cache;

/// <summary>Typed configuration objects read by file suffix, held per class, released files, malformed files.</summary>
public sealed class ConfigMgrTests : CacheHost
{
    private const string RaceXml = "<XmlRaceCfg><laps>3</laps><track>Coast</track></XmlRaceCfg>";
    private const string RaceJson = """{ "laps": 4, "levels": [1, 2, 3] }""";

    /// <summary>
    /// The constructor loads the preload types itself, so files for them must be written before
    /// this call; with no types, loading waits for the first Get.
    /// </summary>
    private ConfigMgr Make(params Type[] preload) => new(Loader, preload);

    [Fact]
    public void Each_suffix_is_read_its_own_way_and_Init_runs_on_the_new_object()
    {
        Host.WriteAsset(Paths.Xml, RaceXml);
        Host.WriteAsset(Paths.Json, RaceJson);
        Host.WriteAsset(Paths.Asset, """{ "type": "CfgTuningData", "gravity": 9.5 }""");
        var cfg = Make();

        var xml = cfg.Get<XmlRaceCfg>()!;
        var json = cfg.Get<JsonRaceCfg>()!;
        var data = cfg.Get<CfgTuningData>()!;
        var plain = cfg.Get<PlainCfg>()!;

        Assert.Equal((3, "Coast", 1), (xml.laps, xml.track, xml.InitCalls));
        // levelsAtInit starts at -1, so 3 shows that Init ran after the reader had filled the
        // list.
        Assert.Equal((4, 3), (json.laps, json.levelsAtInit));
        Assert.Equal([1, 2, 3], json.levels);
        Assert.Equal(9.5f, data.gravity);
        Assert.True(data.inited);
        Assert.True(plain.inited);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Files_are_released_right_after_each_load_and_an_asset_is_a_copy_that_outlives_its_handle()
    {
        Host.WriteAsset(Paths.Xml, RaceXml);
        Host.WriteAsset(Paths.Asset, """{ "type": "CfgTuningData", "gravity": 2 }""");
        var cfg = Make();

        cfg.Get<XmlRaceCfg>();
        var data = cfg.Get<CfgTuningData>()!;

        Assert.Equal(0, Loader.HandleCount(Paths.Xml));
        Assert.Equal(0, Loader.HandleCount(Paths.Asset));
        Assert.False(data.IsDestroyed);
        Assert.Equal(2f, data.gravity);
    }

    [Fact]
    public void Preloaded_files_are_held_until_the_whole_list_is_loaded()
    {
        Host.WriteAsset(Paths.Xml, RaceXml);
        Host.WriteAsset(Paths.Json2, "{}");

        // The order matters: the probe's Init counts open XML handles while it loads second, so it
        // sees 1 only if the first file is still held. Swapped, it would run before the XML was
        // loaded.
        var cfg = Make(typeof(XmlRaceCfg), typeof(PreloadProbeCfg));

        Assert.Equal(1, cfg.Get<PreloadProbeCfg>()!.xmlHandlesAtInit);
        Assert.Equal(0, Loader.HandleCount(Paths.Xml));
        Assert.Equal(0, Loader.HandleCount(Paths.Json2));
        Assert.Equal(1, cfg.Get<XmlRaceCfg>()!.InitCalls);
    }

    [Fact]
    public void Get_loads_once_a_reload_replaces_the_object_and_Remove_makes_the_next_Get_load_anew()
    {
        Host.WriteAsset(Paths.Xml, RaceXml);
        var cfg = Make();
        var first = cfg.Get(typeof(XmlRaceCfg), false);
        Assert.Same(first, cfg.Get(typeof(XmlRaceCfg), false));

        // The new text is seen only with reload set to true; a plain Get would still answer the
        // held object.
        Host.WriteAsset(Paths.Xml, "<XmlRaceCfg><laps>7</laps></XmlRaceCfg>");
        var reloaded = cfg.Get<XmlRaceCfg>(true)!;
        Assert.NotSame(first, reloaded);
        Assert.Equal(7, reloaded.laps);
        Assert.Same(reloaded, cfg.Get<XmlRaceCfg>());

        cfg.Remove<XmlRaceCfg>();
        var fresh = cfg.Get<XmlRaceCfg>()!;
        Assert.NotSame(reloaded, fresh);
        // InitCalls belongs to the instance, so 1 means Init ran once on this new object.
        Assert.Equal(1, fresh.InitCalls);
    }

    [Theory]
    [InlineData(typeof(UnmarkedCfg), "UnmarkedCfg no CfgAttribute")]
    [InlineData(typeof(InheritedCfg), "InheritedCfg no CfgAttribute")]
    public void A_class_without_its_own_attribute_is_logged_by_name_and_nothing_is_stored(Type type, string error)
    {
        var cfg = Make();

        Assert.Null(cfg.Get(type, false));
        // The second ask logs again, since the failure leaves nothing behind to answer from.
        Assert.Null(cfg.Get(type, false));

        Assert.Equal([error, error], Log.Errors);
    }

    [Fact]
    public void A_missing_file_gives_none_names_the_file_and_loads_once_the_file_is_there()
    {
        var cfg = Make();

        Assert.Null(cfg.Get<JsonRaceCfg>());
        Assert.Contains(Log.Errors, e => e.Contains(Paths.Json) && e.Contains("JsonRaceCfg"));

        Host.WriteAsset(Paths.Json, RaceJson);
        Assert.Equal(4, cfg.Get<JsonRaceCfg>()!.laps);
    }

    [Fact]
    public void A_reload_of_a_file_that_has_gone_keeps_the_object_loaded_before()
    {
        var full = Host.WriteAsset(Paths.Json, RaceJson);
        var cfg = Make();
        var first = cfg.Get<JsonRaceCfg>();
        File.Delete(full);

        Assert.Same(first, cfg.Get<JsonRaceCfg>(true));
        Assert.Contains(Log.Errors, e => e.Contains(Paths.Json));
    }

    /// <summary>
    /// Truncated text, a word where a number belongs and, for XML, a document type with an entity.
    /// XML failures are expected as InvalidOperationException, JSON ones as JsonException.
    /// </summary>
    public static TheoryData<string, string, Type> Malformed => new()
    {
        { Paths.Xml, "<XmlRaceCfg><laps>3</laps>", typeof(InvalidOperationException) },
        { Paths.Xml, "<XmlRaceCfg><laps>three</laps></XmlRaceCfg>", typeof(InvalidOperationException) },
        { Paths.Xml, """<?xml version="1.0"?><!DOCTYPE XmlRaceCfg [<!ENTITY e "x">]><XmlRaceCfg><track>&e;</track></XmlRaceCfg>""", typeof(InvalidOperationException) },
        { Paths.Json, """{ "laps": 4, """, typeof(JsonException) },
        { Paths.Json, """{ "laps": "four" }""", typeof(JsonException) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_throws_to_the_caller_of_Get_with_an_error_naming_it_and_its_handle_released(string path, string text, Type failure)
    {
        Host.WriteAsset(path, text);
        var cfg = Make();
        var type = path == Paths.Xml ? typeof(XmlRaceCfg) : typeof(JsonRaceCfg);

        var thrown = Record.Exception(() => cfg.Get(type, false));

        Assert.IsAssignableFrom(failure, thrown);
        var error = Assert.Single(Log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(type.Name, error);
        Assert.Equal(0, Loader.HandleCount(path));

        // With good text at the same path the same manager loads normally, so the failure was not
        // remembered.
        Host.WriteAsset(path, path == Paths.Xml ? RaceXml : RaceJson);
        Assert.NotNull(cfg.Get(type, false));
    }

    [Fact]
    public void A_malformed_preloaded_file_throws_from_the_constructor_and_releases_what_was_loaded()
    {
        Host.WriteAsset(Paths.Xml, RaceXml);
        Host.WriteAsset(Paths.Json, "[");

        // The XML loads first and is still held when the JSON fails. No manager reaches the caller
        // to release it, so the constructor has to do so before the exception leaves.
        Assert.Throws<JsonException>(() => Make(typeof(XmlRaceCfg), typeof(JsonRaceCfg)));

        Assert.Equal(0, Loader.HandleCount(Paths.Xml));
        Assert.Equal(0, Loader.HandleCount(Paths.Json));
        Assert.Contains(Log.Errors, e => e.Contains(Paths.Json));
    }
}
