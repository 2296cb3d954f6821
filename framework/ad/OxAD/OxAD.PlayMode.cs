namespace OxBasic.AD.OxAD;

public partial class OxAD
{
    /// <summary>How a play unit rotates through its ads.</summary>
    public enum PlayMode
    {
        Order = 0,
        Random = 1,
    }
}
