using Engine;

namespace OxBasic.AD;

/// <summary>A banner: stays on screen, fetches and shows a new ad every <see cref="minSwithDur"/> seconds, reports success on every show and on its close.</summary>
public abstract class ADBanner : ADBase
{
    /// <summary>Least real seconds between two refreshes.</summary>
    public float minSwithDur = 10f;

    /// <summary>Real time at which the next refresh load starts; the largest float while none is due.</summary>
    protected float swithTimer;

    /// <summary>The base step, then the refresh timer while playing.</summary>
    public override void __OnUpdate()
    {
        base.__OnUpdate();
        if (playstate == PlayStateTypt.Playing && Clock.RealTimeSinceStartup > swithTimer)
        {
            swithTimer = float.MaxValue;
            Load();
        }
    }

    /// <summary>The application closes the placement.</summary>
    public void Close() => OnClose();

    /// <summary>Closes and reports success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }

    /// <summary>Every show is a success.</summary>
    protected override void OnShow()
    {
        base.OnShow();
        __SendResult(null);
    }

    /// <summary>While playing, a fresh ad is shown at once and the next refresh is timed from now.</summary>
    protected override void OnLoadOver(string? error)
    {
        var wasLoading = loadstate == LoadStateTypt.Loading;
        base.OnLoadOver(error);
        if (wasLoading && string.IsNullOrEmpty(error) && playstate == PlayStateTypt.Playing)
        {
            swithTimer = Clock.RealTimeSinceStartup + minSwithDur;
            RefreshAD();
        }
    }

    /// <summary>Shows the freshly loaded ad.</summary>
    protected virtual void RefreshAD() => Play();
}
