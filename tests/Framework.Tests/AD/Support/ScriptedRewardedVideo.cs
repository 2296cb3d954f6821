/*
 * Counts what the centre asks of a rewarded ad and lets a test give the network's replies, by
 * forwarding the IScriptedAd calls to the protected callbacks of ADRewardedVideo.
 */
using OxBasic.AD;

namespace Framework.Tests.AD.Support;

internal sealed class ScriptedRewardedVideo : ADRewardedVideo, IScriptedAd
{
    public ADBase Ad => this;
    public int LoadRequests { get; private set; }
    public int PlayRequests { get; private set; }
    public int Updates { get; private set; }
    public int Unloads { get; private set; }

    protected override void __LoadInner()
    {
        // Counted before answering, because OnLoadOver runs inside this request. With a null
        // InlineAnswer the load stays open until the test calls Answer.
        LoadRequests++;
        if (ScriptedNetwork.InlineAnswer is { } answer)
            OnLoadOver(answer);
    }

    protected override void __PlayInner() => PlayRequests++;

    public override void __OnUpdate()
    {
        base.__OnUpdate();
        Updates++;
    }

    public override void __OnUnLoad()
    {
        base.__OnUnLoad();
        Unloads++;
    }

    public void Answer(string? error) => OnLoadOver(error);
    public void Shown() => OnShow();
    public void FailShow(string? error) => OnShowFail(error);
    public void CloseAd() => OnClose();
    public void Reward() => PlayResult(true);
}
