namespace InformationCollection;

/// <summary>Which analytics adapters an event is meant for, one bit per SDK; <see cref="All"/> reaches every adapter.</summary>
[Flags]
public enum IcSdkEnum
{
    All = 0,
    Qbr = 1,
    AppsFlyer = 2,
    FacebookAnalytics = 4,
    TalkingData = 8,
    AppsFlyerProcessing = 16,
    Solvane = 32,
    Adjust = 64,
    TalkingDataGame = 128,
    TalkingDataApp = 256,
    Tenjin = 512,
    GameAnalytics = 1024,
    Umeng = 2048,
}
