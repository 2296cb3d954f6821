namespace OxBasic.AD;

/// <summary>Receiver of the ad centre's statistics events, addressed to analytics targets by mask.</summary>
public interface IADStatisticSink
{
    /// <summary>Sends the event <paramref name="key"/> to the analytics targets in <paramref name="icSdkEnum"/>.</summary>
    void SendEvent(string key, int icSdkEnum);
}
