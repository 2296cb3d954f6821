namespace Engine.Tweens;

/// <summary>Easing curves: how a tween's progress (0 to 1 over its length) maps to the share of the change applied.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Overshoots the end by about 10 % before settling.</summary>
    OutBack,

    /// <summary>Bounces against the end value like a dropped ball.</summary>
    OutBounce,
}
