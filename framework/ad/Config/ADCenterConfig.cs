using System.Text;
using System.Text.Json;

namespace OxBasic.AD;

/// <summary>
/// The placement configuration: the ad units ("ADInfo") and the rules that play them ("RuleInfo"). Its JSON form
/// uses the field names as keys; missing keys keep the defaults and unknown keys are ignored.
/// </summary>
public partial class ADCenterConfig
{
    /// <summary>The ad units.</summary>
    public List<ADStruct> ADInfo = new();

    /// <summary>The rules.</summary>
    public List<RuleStruct> RuleInfo = new();

    /// <summary>Makes this document share <paramref name="d"/>'s two lists (the references, not copies).</summary>
    public void SetValue(ADCenterConfig d)
    {
        ADInfo = d.ADInfo;
        RuleInfo = d.RuleInfo;
    }

    /// <summary>
    /// Parses the JSON text of a document; null with <paramref name="error"/> set when it is not one. An explicit
    /// null list or list element reads as empty or is left out, so the result never holds a null.
    /// </summary>
    public static ADCenterConfig? Parse(string text, out string error)
    {
        error = "";
        try
        {
            var cfg = JsonSerializer.Deserialize(text, ADCenterConfigJson.Default.ADCenterConfig);
            if (cfg is null)
            {
                error = "the document is null";
                return null;
            }
            cfg.ADInfo = cfg.ADInfo?.Where(a => a is not null).ToList() ?? new();
            cfg.RuleInfo = cfg.RuleInfo?.Where(r => r is not null).ToList() ?? new();
            foreach (var rule in cfg.RuleInfo)
                rule.Ads ??= new();
            return cfg;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary><see cref="Parse(string, out string)"/> of UTF-8 bytes; invalid UTF-8 is refused, not patched.</summary>
    public static ADCenterConfig? Parse(byte[] data, out string error)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(data);
        }
        catch (DecoderFallbackException e)
        {
            error = e.Message;
            return null;
        }
        return Parse(text, out error);
    }

    /// <summary>The document as JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ADCenterConfigJson.Default.ADCenterConfig);
}
