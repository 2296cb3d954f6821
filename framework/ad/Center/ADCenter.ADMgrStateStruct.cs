namespace OxBasic.AD;

public partial class ADCenter
{
    /// <summary>A network manager with the mark used while a document is applied.</summary>
    public class ADMgrStateStruct
    {
        /// <summary>The manager.</summary>
        public ADMgr mgr = null!;

        /// <summary>True when the document being applied names this network.</summary>
        public bool state;
    }
}
