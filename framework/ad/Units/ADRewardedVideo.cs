namespace OxBasic.AD;

/// <summary>A rewarded video: its result is a success only when the network reported the reward before the close.</summary>
public abstract class ADRewardedVideo : ADBase
{
    /// <summary>Result text of a close without the reward.</summary>
    public const string NoPlayComplete = "no play complete";

    /// <summary>The reward was earned in the current play.</summary>
    protected bool _complete;

    /// <summary>The network reports whether the ad was watched to the end.</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    /// <summary>Only while playing: closes, reports success or "no play complete", and forgets the reward.</summary>
    protected override void OnClose()
    {
        if (playstate != PlayStateTypt.Playing)
            return;
        base.OnClose();
        __SendResult(_complete ? null : NoPlayComplete);
        _complete = false;
    }
}
