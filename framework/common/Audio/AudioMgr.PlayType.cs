namespace OxBasic.Common;

public sealed partial class AudioMgr
{
    /// <summary>How a play request chooses its source.</summary>
    public enum PlayType
    {
        /// <summary>The clip's first assigned source, restarted; a fresh choice when the clip has none.</summary>
        OnlyOne = 0,

        /// <summary>The first idle source, or a new one.</summary>
        NoLimit = 1,

        /// <summary>As <see cref="NoLimit"/>, played as a one-shot.</summary>
        OnShot = 2,
    }

    /// <summary>The kinds of sound that each have a volume.</summary>
    public enum AudioType
    {
        /// <summary>Background music.</summary>
        back = 0,

        /// <summary>Sound effects.</summary>
        effect = 1,
    }
}
