/*
 * Checks XmlTool, which turns an object into XML text and reads it back as a given type. Missing
 * input gives null in both directions, while text that cannot be read throws. XmlLap is the sample
 * type, with public fields and a property so that both kinds of member are covered by the round
 * trip.
 */
using OxBasic.Common;

namespace Framework.Tests.Tools;

/// <summary>A record for XML round trips.</summary>
public sealed class XmlLap
{
    public int number;
    public string rider = "";

    public float Time { get; set; }
}

/// <summary>Objects to XML text and back.</summary>
public sealed class XmlToolTests
{
    private static readonly XmlLap Lap = new() { number = 3, rider = "Ann", Time = 41.5f };

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Lap")]
    public void Saving_a_missing_object_gives_none_whatever_the_root_name(string? root) =>
        Assert.Null(XmlTool.SaveToXml(null, root));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Loading_a_missing_or_empty_text_gives_none(string? xml) =>
        Assert.Null(XmlTool.LoadFromXml(xml, typeof(XmlLap)));

    [Fact]
    public void An_object_saved_with_the_default_root_loads_back_with_its_public_fields_and_properties()
    {
        var xml = XmlTool.SaveToXml(Lap, "")!;

        // The bracket is left open because attributes may follow the element name.
        Assert.Contains("<XmlLap", xml);
        var back = Assert.IsType<XmlLap>(XmlTool.LoadFromXml(xml, typeof(XmlLap)));
        Assert.Equal((3, "Ann", 41.5f), (back.number, back.rider, back.Time));
    }

    [Fact]
    public void A_root_name_renames_the_root_element_every_time()
    {
        var once = XmlTool.SaveToXml(Lap, "BestLap")!;
        // A second save under the same name must give the same text, so nothing kept from the
        // first call may alter it.
        var twice = XmlTool.SaveToXml(Lap, "BestLap")!;

        Assert.Contains("<BestLap", once);
        Assert.DoesNotContain("<XmlLap", once);
        Assert.Equal(once, twice);
    }

    /// <summary>
    /// The cases are an unclosed root, text that is no XML, and a DTD whose entity would otherwise
    /// expand to 3. Assert.Throws accepts this exact exception type only, not a derived one.
    /// </summary>
    [Theory]
    [InlineData("<XmlLap><number>3</number>")]
    [InlineData("not xml")]
    [InlineData("<!DOCTYPE XmlLap [<!ENTITY n \"3\">]><XmlLap><number>&n;</number></XmlLap>")]
    public void Malformed_text_or_a_DTD_fails_to_the_caller(string xml) =>
        Assert.Throws<InvalidOperationException>(() => XmlTool.LoadFromXml(xml, typeof(XmlLap)));
}
