namespace Engine.UI;

/// <summary>
/// A button: a click (press and release over it) calls the <see cref="OnClick"/> listeners while it is
/// interactable (its own flag, active and enabled, and no canvas group above turning interaction off). Its
/// target graphic is tinted by state: pressed while pressed and under the pointer, disabled while not interactable.
/// </summary>
public sealed class UIButton : UIComponent, IPointerEnter, IPointerExit, IPointerPress, IPointerRelease, IPointerClick
{
    private bool _pressed;
    private bool _over;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic to tint; the first graphic on the button's object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Called on every click while interactable.</summary>
    public UIEvent OnClick { get; } = new();

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UICanvasGroup.AllowsInteraction(Transform);

    /// <summary>Pressed and still under the pointer.</summary>
    public bool IsPressed => _pressed && _over;

    /// <summary>The tint the button's state calls for now.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public void OnPointerEnter(PointerEvent e)
    {
        _over = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _over = false;
        ApplyTint();
    }

    public void OnPointerPress(PointerEvent e)
    {
        _pressed = IsInteractable;
        ApplyTint();
    }

    public void OnPointerRelease(PointerEvent e)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
            OnClick.Invoke();
    }

    protected internal override void OnLateFrame() => ApplyTint();

    protected internal override void OnDisabled()
    {
        _pressed = false;
        _over = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic.IsLive() ? TargetGraphic : Owner.GetComponent<UIGraphic>();
        if (target is not null)
            target.Tint = CurrentTint;
    }
}
