using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on the same object from the window size. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor is
/// <c>2 ^ lerp(log2(screenWidth / referenceWidth), log2(screenHeight / referenceHeight), match)</c>:
/// match 0 follows the width, 1 the height, values between blend the two on a logarithmic scale so that
/// halving one side and doubling the other cancel out. With <see cref="CanvasScaleMode.ScaleWithShorterSide"/>
/// it is the window's shorter side over the reference's.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;
    private float _constantScale = 1f;
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private (float, float, CanvasScaleMode, Vector2, float, float)? _lastInputs;
    private float _lastScale;

    public CanvasScaleMode Mode
    {
        get => _mode;
        set => UIChangeTracker.Set(ref _mode, value);
    }

    /// <summary>The window size the layout was made for, in pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => UIChangeTracker.Set(ref _referenceResolution, value);
    }

    /// <summary>0 follows the width, 1 the height (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => UIChangeTracker.Set(ref _match, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>The factor used with <see cref="CanvasScaleMode.ConstantPixelSize"/> (above 0).</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set => UIChangeTracker.Set(ref _constantScale, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>Screen pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        // Asked for by every layout query of the canvas: the last answer is kept while nothing it depends on changed.
        var inputs = (screenWidth, screenHeight, _mode, _referenceResolution, _match, _constantScale);
        if (_lastInputs == inputs)
            return _lastScale;
        _lastScale = Compute(screenWidth, screenHeight);
        _lastInputs = inputs;
        return _lastScale;
    }

    private float Compute(float screenWidth, float screenHeight)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize)
            return _constantScale;
        var refW = ReferenceResolution.X > 0f ? ReferenceResolution.X : 1f;
        var refH = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : 1f;
        if (Mode == CanvasScaleMode.ScaleWithShorterSide)
            return MathF.Max(MathF.Min(screenWidth, screenHeight), 1f) / MathF.Min(refW, refH);
        var logW = MathF.Log2(MathF.Max(screenWidth, 1f) / refW);
        var logH = MathF.Log2(MathF.Max(screenHeight, 1f) / refH);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
