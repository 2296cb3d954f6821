using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by the anchors of a fill rectangle
/// (from the start edge to the value's fraction along <see cref="Direction"/>) and of an optional handle (at the
/// fraction). While interactable, a press or a drag over the slider sets the value from the pointer's place
/// in the fill rectangle's parent (or the slider's own rectangle).
/// </summary>
public sealed class UISlider : UIComponent, IPointerPress, IDrag
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>The rectangle stretched to show the value; its other axis keeps its anchors.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>A rectangle moved to the value's place; its other axis keeps its anchors.</summary>
    public UIRect? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool Interactable { get; set; } = true;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1f;
            Value = _value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Called with the new value whenever it changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UICanvasGroup.AllowsInteraction(Transform);

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueSilently(float value) => Set(value, false);

    public void OnPointerPress(PointerEvent e) => FollowPointer(e.Position);

    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    protected internal override void OnEnabled() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!IsInteractable)
            return;
        var area = FillRect?.Transform.Parent?.Owner.GetComponent<UIRect>() ?? GetComponent<UIRect>();
        if (area is null || !area.ScreenPointToLocal(screen, out var local))
            return;
        var r = area.Rect;
        var t = Direction switch
        {
            SliderDirection.RightToLeft => r.Width > 0f ? (r.XMax - local.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f,
            SliderDirection.TopToBottom => r.Height > 0f ? (r.YMax - local.Y) / r.Height : 0f,
            _ => r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f,
        };
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (FillRect.IsLive())
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            var from = reversed ? 1f - n : 0f;
            var to = reversed ? 1f : n;
            FillRect.SetAnchors(horizontal ? min with { X = from } : min with { Y = from }, horizontal ? max with { X = to } : max with { Y = to });
        }
        if (HandleRect.IsLive())
        {
            var at = reversed ? 1f - n : n;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            HandleRect.SetAnchors(horizontal ? min with { X = at } : min with { Y = at }, horizontal ? max with { X = at } : max with { Y = at });
        }
    }
}
