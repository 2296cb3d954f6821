using Engine;

namespace OxBasic.AD.OxAD;

public partial class OxAD
{
    /// <summary>
    /// Rotates through the ads of one screen position: every <see cref="dur"/> game seconds it chooses the next
    /// ad and hands it to <see cref="OnPlay"/> once its picture is there.
    /// </summary>
    public abstract class PlayUnit
    {
        /// <summary>Receives each ad to show.</summary>
        public Action<OxADItemStruct>? OnPlay;

        /// <summary>The unit is finished; the client drops it at its next update.</summary>
        public bool closed;

        protected OxAD mgr = null!;
        protected float dur;
        protected List<OxADItemStruct> playlist = new();
        protected OxADItemStruct? curitem;
        protected bool playing;
        protected float timer;

        /// <summary>The ads of the unit's position, fixed when it was made.</summary>
        public IReadOnlyList<OxADItemStruct> Playlist => playlist;

        public void Init(OxAD mgr, List<OxADItemStruct> playlist, float dur)
        {
            this.mgr = mgr;
            this.playlist = playlist;
            this.dur = dur;
        }

        /// <summary>Starts the rotation.</summary>
        public void Play() => playing = true;

        /// <summary>Ends the unit.</summary>
        public void Close() => closed = true;

        /// <summary>Called by the client every frame while the unit is in its list.</summary>
        public void OnUpdate()
        {
            if (!playing)
                return;
            var now = Clock.Time;
            if (now > timer)
            {
                timer = now + dur;
                NextItem();
                if (curitem is null)
                    return;
                if (!curitem.HasPicture && curitem.ImgUrl is { } url)
                    mgr.DownImg(url);
            }
            if (curitem is { HasPicture: true } chosen)
            {
                curitem = null;
                OnPlay?.Invoke(chosen);
            }
        }

        /// <summary>Chooses <see cref="curitem"/>.</summary>
        protected abstract void NextItem();
    }
}
