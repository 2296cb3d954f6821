namespace Engine.UI;

/// <summary>Base of the toolkit's behaviours: a script component that hears when its object's rectangle changes size.</summary>
public abstract class UIComponent : ScriptComponent
{
    /// <summary>Called by the layout pass when this object's <see cref="UIRect"/> size differs from the last pass.</summary>
    protected virtual void OnRectSizeChanged()
    {
    }

    internal void RaiseRectSizeChanged() => OnRectSizeChanged();
}
