using System.Collections.Concurrent;
using System.Xml;
using System.Xml.Serialization;

namespace OxBasic.Common;

/// <summary>Objects to XML text and back through the standard XML serialisation (public fields and properties).</summary>
public static class XmlTool
{
    private static readonly XmlReaderSettings s_readSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    // A serializer made with a root name is not cached by the runtime and costs a generated assembly each time.
    private static readonly ConcurrentDictionary<(Type Type, string Root), XmlSerializer> s_rooted = new();

    /// <summary>
    /// The XML text of <paramref name="sourceObj"/> as its run-time class, its root element named
    /// <paramref name="xmlRootName"/> when that is not empty; null for a missing object.
    /// </summary>
    public static string? SaveToXml(object? sourceObj, string? xmlRootName)
    {
        if (sourceObj is null)
            return null;
        var type = sourceObj.GetType();
        var serializer = string.IsNullOrEmpty(xmlRootName)
            ? new XmlSerializer(type)
            : s_rooted.GetOrAdd((type, xmlRootName), key => new XmlSerializer(key.Type, new XmlRootAttribute(key.Root)));
        using var writer = new StringWriter();
        serializer.Serialize(writer, sourceObj);
        return writer.ToString();
    }

    /// <summary>
    /// A new <paramref name="type"/> read from <paramref name="xml"/>; null for a missing or empty text. Malformed text
    /// (a DTD included) makes the serializer throw <see cref="InvalidOperationException"/> to the caller.
    /// </summary>
    public static object? LoadFromXml(string? xml, Type type)
    {
        if (string.IsNullOrEmpty(xml))
            return null;
        using var reader = new StringReader(xml);
        using var xmlReader = XmlReader.Create(reader, s_readSettings);
        return new XmlSerializer(type).Deserialize(xmlReader);
    }
}
