/*
 * Turns a tween's progress into the share of the change to apply, using formulas that keep no
 * state. Evaluate settles both ends first, so the curves and their helpers see only progress
 * strictly between 0 and 1.
 */
namespace Engine.Tweens;

/// <summary>Evaluates the <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The curve used when a tween is given none: <see cref="Ease.OutQuad"/>.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// The eased value of progress <paramref name="t"/>: exactly 0 at or below 0 and exactly 1 at or above 1.
    /// An unknown curve counts as linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also catches NaN, which fails every comparison and so gives 0.
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        // The InOut curves join two halves at 0.5; InOutQuad at 0.75 gives 1 - 0.25 / 2 = 0.875.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.OutBack => OutBack(t),
            Ease.OutBounce => OutBounce(t),
            _ => t,
        };
    }

    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
            r *= x;
        return r;
    }

    private static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        // Since u runs from -1 to 0, the result starts at 0, peaks near 1.1 around t = 0.58 and
        // settles at 1.
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Centres t on this arc's lowest point: 0.75 at t = 1.5 / 2.75, rising to 1 at both
            // edges.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
