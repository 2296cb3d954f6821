namespace OxBasic.AD;

public abstract partial class ADConfig
{
    /// <summary>One ad unit id of the network.</summary>
    public class ADStruct
    {
        /// <summary>The network's ad unit id.</summary>
        public string adUnitId = "";

        /// <summary>Skipped when an ad object is created; unloading an ad object clears it.</summary>
        public bool used;
    }
}
