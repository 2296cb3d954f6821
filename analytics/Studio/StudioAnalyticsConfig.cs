using InformationCollection;

namespace IC.Analytics;

/// <summary>Configuration of the studio's own analytics adapter; it has no settings beyond being enabled.</summary>
public class StudioAnalyticsConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.Analytics.StudioAnalyticsMgr";
}
