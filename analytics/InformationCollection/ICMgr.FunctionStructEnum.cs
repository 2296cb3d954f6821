namespace InformationCollection;

public partial class ICMgr
{
    /// <summary>The kind of an event, which picks the adapter operation it reaches.</summary>
    public enum FunctionStructEnum
    {
        SendEvent_KEY = 0,
        SendEvent_KEY_VALUE = 1,
        SendEvent_DICT = 2,
        BuyEvent = 3,
    }
}
