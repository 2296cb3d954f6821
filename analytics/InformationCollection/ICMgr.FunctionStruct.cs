namespace InformationCollection;

public partial class ICMgr
{
    /// <summary>The arguments of one event; only the members its kind uses are set.</summary>
    public struct FunctionStruct
    {
        public IcSdkEnum icSdkEnum;
        public string key;
        public string value;
        public string eventName;
        public Dictionary<string, string> dict;
        public string commodityName;
        public float price;
        public CurrencyEnum currencyEnum;
    }
}
