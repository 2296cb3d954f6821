using Engine;
using Engine.Cameras;

namespace OxBasic.UI;

public sealed partial class HUDMgr
{
    /// <summary>One followed pair: a world target and the UI object kept on its screen position.</summary>
    public sealed class Item
    {
        public string key = "";

        /// <summary>The camera that sees the target.</summary>
        public Camera? targetCamera;

        /// <summary>The world transform followed.</summary>
        public Transform? target;

        /// <summary>The camera of the following UI object.</summary>
        public Camera? followCamera;

        /// <summary>The transform that is moved.</summary>
        public Transform? follow;

        /// <summary>The follow object's screen depth, fixed when the item is made.</summary>
        public float followZ;
    }
}
