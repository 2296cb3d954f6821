using OxBasic.Common;

namespace OxBasic.AD.OxAD;

public partial class OxAD
{
    /// <summary>Chooses every ad of its position once per pass, each pass in a new random order.</summary>
    public class PlayUnit_Random : PlayUnit
    {
        protected int curindex;
        protected int[] indexarr = [];
        protected int playcount;

        protected override void NextItem()
        {
            var n = playlist.Count;
            if (n == 0)
                return;
            if (playcount % n == 0)
                indexarr = CommonTool.RandomNums(n, n);
            playcount++;
            curitem = playlist[indexarr[curindex]];
            curindex = (curindex + 1) % n;
        }
    }
}
