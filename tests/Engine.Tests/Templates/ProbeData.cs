namespace Engine.Tests.Templates;

/// <summary>A plain nested data class, as game components keep shapes and settings.</summary>
public sealed class ProbeData
{
    public string Label = "";
    public List<int> Values = new();
    public ProbeData? Inner;
    public Transform? Anchor;

    public int Count { get; set; }
}
