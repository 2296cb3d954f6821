using OxBasic.AD;

namespace Framework.Tests.AD.Support;

/// <summary>An ad object of the scripted test network: the test plays the network's part by hand.</summary>
internal interface IScriptedAd
{
    ADBase Ad { get; }
    int LoadRequests { get; }
    int PlayRequests { get; }
    int Updates { get; }
    int Unloads { get; }
    void Answer(string? error);
    void Shown();
    void FailShow(string? error);
    void CloseAd();
    void Reward();
}
