namespace OxBasic.AD;

public partial class DalayDo
{
    /// <summary>One scheduled call.</summary>
    public class DoItem
    {
        /// <summary>0: wait for updates; 1: wait for game time; any other kind never runs.</summary>
        public int type;

        /// <summary>The call to make.</summary>
        public Action? OnDo;

        /// <summary>Kind 1: the game time after which the call is made.</summary>
        public float float0;

        /// <summary>Kind 0: updates counted so far.</summary>
        public int int0;

        /// <summary>Kind 0: updates to wait.</summary>
        public int int1;
    }
}
