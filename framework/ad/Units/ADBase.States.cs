namespace OxBasic.AD;

public abstract partial class ADBase
{
    /// <summary>Load state of an ad object.</summary>
    public enum LoadStateTypt
    {
        /// <summary>Nothing loaded.</summary>
        NoFile = 0,

        Loading = 1,

        /// <summary>An ad is loaded and ready.</summary>
        LoadOver = 2,
    }

    /// <summary>Play state of an ad object.</summary>
    public enum PlayStateTypt
    {
        NoPlay = 0,
        Playing = 1,
    }
}
