namespace OxBasic.AD;

/// <summary>Ad kinds. <see cref="None"/> is the answer for an ad unit id a network does not list.</summary>
public enum ADType
{
    None = 0,
    RewardedVideo = 1,
    InterstitialVideo = 2,
    Interstitial = 3,
    Native = 4,
    Banner = 5,
}
