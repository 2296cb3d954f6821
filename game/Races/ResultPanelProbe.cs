using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Races;

/// <summary>
/// Looks at the result panel as the player sees it: shown once its outcome picture is on and its fade-in is
/// over, which is when its buttons take clicks and lose their disabled tint.
/// </summary>
public static class ResultPanelProbe
{
    /// <summary>The result word of the shown panel ("Success" or "UnLucky"); null while no result panel is fully shown.</summary>
    public static string? ShownResult(EngineHost host)
    {
        var panel = host.Scenes.FindFirst<UIGameFinishPanel>();
        if (panel is null)
            return null;
        var group = panel.Owner.GetComponent<UICanvasGroup>();
        if (group is not null && (group.Alpha < 0.999f || !group.Interactable))
            return null;
        if (panel.successImage != null && panel.successImage.ActiveInHierarchy)
            return nameof(UIGameFinishPanel.ResultType.Success);
        if (panel.unLuckyImage != null && panel.unLuckyImage.ActiveInHierarchy)
            return nameof(UIGameFinishPanel.ResultType.UnLucky);
        return null;
    }
}
