namespace OxBasic.AD.OxAD;

public partial class OxAD
{
    /// <summary>Chooses the ads of its position in list order, round and round.</summary>
    public class PlayUnit_Order : PlayUnit
    {
        protected int curindex;

        protected override void NextItem()
        {
            if (playlist.Count == 0)
                return;
            curitem = playlist[curindex];
            curindex = (curindex + 1) % playlist.Count;
        }
    }
}
