using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Put beside a <see cref="Canvas"/> so that the graphics whose nearest canvas it is receive pointer input.
/// A nested canvas needs one of its own.
/// </summary>
public sealed class UIRaycaster : Component
{
    /// <summary>Adds the hits of this canvas's graphics under <paramref name="screen"/>, topmost first.</summary>
    public void Raycast(Vector2 screen, List<UIHit> results)
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas is null || !IsActiveAndEnabled)
            return;
        UISystem.Current.Raycast(screen, results, canvas);
    }
}
