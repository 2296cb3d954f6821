namespace OxBasic.Common;

public sealed partial class GoodsGrid
{
    /// <summary>The local axis that is the normal of a cell's plane.</summary>
    public enum NormalType
    {
        /// <summary>The transform's forward axis.</summary>
        Formard = 0,

        Up = 1,

        Right = 2,
    }
}
