using Desktop.Demo.Ads;

namespace Desktop.Tests.Demo;

/// <summary>The ad demo's statistics in words, as its list shows them.</summary>
public class AdsDemoStatisticsTests
{
    [Theory]
    [InlineData("A--D--S+7+1+sandbox-rewarded-1+0", "RewardedVideo sandbox-rewarded-1: network asked for an ad")]
    [InlineData("A--D--S+7+3+sandbox-interstitial+1", "Interstitial sandbox-interstitial: an ad arrived")]
    [InlineData("A--D--S+7+5+sandbox-banner+2", "Banner sandbox-banner: shown")]
    [InlineData("A--D--S+7+1+sandbox-rewarded-2+3", "RewardedVideo sandbox-rewarded-2: watched to the end: reward earned")]
    [InlineData("A--D--S+7+2+sandbox-interstitial-video+3", "InterstitialVideo sandbox-interstitial-video: closed after it was seen")]
    [InlineData("A--D--S+7+1+unit", "stat A--D--S+7+1+unit")]
    [InlineData("something else", "stat something else")]
    public void Each_statistic_reads_as_what_happened(string key, string shown) => Assert.Equal(shown, AdsDemoStatistics.Readable(key));
}
