using InformationCollection;

namespace IC.Analytics;

/// <summary>Configuration of the Facebook App Events adapter; it has no settings beyond being enabled.</summary>
public class FacebookAnalyticsConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.Analytics.FacebookAnalyticsMgr";
}
