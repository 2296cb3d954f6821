using Engine;
using Engine.Audio;
using Engine.Tweens;

namespace OxBasic.Common;

public sealed partial class AudioMgr
{
    /// <summary>One of the manager's audio sources, with the clip and the type it was last assigned.</summary>
    public sealed class MAudioSource
    {
        /// <summary>The clip (asset path) the source was last assigned; empty before its first use.</summary>
        public string clipName = "";

        /// <summary>The audio type the source was last assigned.</summary>
        public AudioType aType;

        /// <summary>The engine audio source on the manager's object.</summary>
        public readonly AudioSource mAS;

        internal Tween? fade;

        internal MAudioSource(AudioSource source) => mAS = source;

        /// <summary>Whether the source sounds now, or is held by a pause: a held source is not handed out again.</summary>
        public bool IsPlay => mAS.IsLive() && (mAS.IsPlaying || mAS.IsPaused);

        internal void KillFade()
        {
            fade?.Kill();
            fade = null;
        }
    }
}
