namespace OxBasic.AD;

/// <summary>
/// The sandbox network's asset ("EXTypeADConfig_Android"): its ad unit ids by kind, and how its simulated
/// library behaves: fill rate, latency, loads that are never answered, shows that fail, viewers who leave
/// before the reward, duplicated callbacks, all drawn from a seeded generator so runs repeat.
/// </summary>
public class EXTypeADConfig : ADConfig
{
    public List<ADStruct> rewardedVideo = new();
    public List<ADStruct> interstitialVideo = new();
    public List<ADStruct> interstitial = new();
    public List<ADStruct> native = new();
    public List<ADStruct> banner = new();

    /// <summary>Seed of the simulated library's generator.</summary>
    public int seed = 1;

    /// <summary>Share of answered loads that bring an ad; the rest answer "no fill".</summary>
    public float fillRate = 1f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float latency = 0.5f;

    /// <summary>Share of loads that are never answered (they end by the layer's time-out).</summary>
    public float noAnswerRate;

    /// <summary>Share of shows that fail.</summary>
    public float showFailRate;

    /// <summary>Share of rewarded plays whose viewer leaves before the reward.</summary>
    public float leaveEarlyRate;

    /// <summary>Every load answer is delivered twice, as some libraries do.</summary>
    public bool duplicateCallbacks;

    /// <summary>Real seconds a full-window ad must be watched for its reward.</summary>
    public float rewardSeconds = 5f;

    /// <summary>Real seconds before the close button of a full-window ad appears.</summary>
    public float closeDelay = 2f;

    public override List<ADStruct>? GetADInfo(ADType type) => type switch
    {
        ADType.RewardedVideo => rewardedVideo,
        ADType.InterstitialVideo => interstitialVideo,
        ADType.Interstitial => interstitial,
        ADType.Native => native,
        ADType.Banner => banner,
        _ => null,
    };
}
