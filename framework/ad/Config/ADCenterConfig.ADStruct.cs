namespace OxBasic.AD;

public partial class ADCenterConfig
{
    /// <summary>One ad unit: the application's number for it, its network and the network's ad unit id.</summary>
    public class ADStruct
    {
        /// <summary>The application's number for this unit; rules refer to it.</summary>
        public int Id;

        /// <summary>The network, as the number of an <see cref="AD.ADMgrType"/>.</summary>
        public int ADMgrType;

        /// <summary>The network's ad unit id.</summary>
        public string? ADId;
    }
}
