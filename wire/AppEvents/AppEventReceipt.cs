namespace OxBasic.Wire.AppEvents;

/// <summary>The answer to an accepted batch: how many events were new and how many were already stored.</summary>
public sealed class AppEventReceipt
{
    public int stored;
    public int duplicates;
}
