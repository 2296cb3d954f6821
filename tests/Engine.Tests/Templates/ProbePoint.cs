namespace Engine.Tests.Templates;

/// <summary>A small struct field value.</summary>
public struct ProbePoint
{
    public float X;
    public float Y;
}
