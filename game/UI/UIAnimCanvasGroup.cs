using Engine.Logging;
using Engine.Templates;
using Engine.Tweens;
using Engine.UI;
using OxBasic.UI;

namespace Game.UI;

/// <summary>
/// A panel that fades in or out through the canvas group of its root. While a fade plays the panel ignores
/// taps; afterwards the group's authored interactable and blocks-raycasts settings come back.
/// </summary>
public abstract class UIAnimCanvasGroup : UIBase
{
    /// <summary>The canvas group of the panel's root (set in the template).</summary>
    [Field]
    protected UICanvasGroup? canvasGroup;

    /// <summary>The group's interactable setting as authored, read when the panel's object is created.</summary>
    public bool defaultInteractable;

    /// <summary>The group's blocks-raycasts setting as authored, read when the panel's object is created.</summary>
    public bool defaultBlocksRaycasts;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (canvasGroup == null)
        {
            EngineLog.Error($"{Owner.Name}: {GetType().Name}.canvasGroup is not set in the panel's template; the panel cannot fade");
            return;
        }
        defaultInteractable = canvasGroup.Interactable;
        defaultBlocksRaycasts = canvasGroup.BlocksRaycasts;
    }

    /// <summary>
    /// Fades the panel's alpha to <paramref name="value"/> over <paramref name="duration"/> seconds after
    /// <paramref name="delay"/> seconds, ignoring taps meanwhile, then calls <paramref name="complete"/>.
    /// </summary>
    protected void PlayAnim(float value, float duration, Action? complete = null, float delay = 0f)
    {
        var group = canvasGroup;
        if (group == null)
        {
            complete?.Invoke();
            return;
        }
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Tween.Float(() => group.Alpha, alpha => group.Alpha = alpha, value, duration)
            .WithDelay(delay)
            .WithTarget(this)
            .OnComplete(() =>
            {
                group.Interactable = defaultInteractable;
                group.BlocksRaycasts = defaultBlocksRaycasts;
                complete?.Invoke();
            });
    }

    /// <summary>Sets the panel's alpha at once (no fade).</summary>
    protected void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
            canvasGroup.Alpha = alpha;
    }
}
