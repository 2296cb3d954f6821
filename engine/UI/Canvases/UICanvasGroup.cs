namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every graphic below it (groups above multiply in
/// too), and its interactable and blocks-raycasts flags are and-ed with those of the groups above, unless
/// <see cref="IgnoreParentGroups"/> stops the walk here. Graphics under a group that does not block raycasts
/// are never hit; controls under a non-interactable group are hit (they still block) but do not respond.
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => UIChangeTracker.Set(ref _alpha, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    /// <summary>Controls below respond to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below can be hit by pointer raycasts.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => UIChangeTracker.Set(ref _blocksRaycasts, value);
    }

    /// <summary>Groups above this one have no effect on the subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => UIChangeTracker.Set(ref _ignoreParentGroups, value);
    }

    /// <summary>Combines every active group at or above <paramref name="t"/>.</summary>
    public static void Evaluate(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var at = t; at is not null; at = at.Parent)
        {
            var owner = at.Owner;
            var stop = false;
            for (var i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponentAt(i) is not UICanvasGroup g || !g.IsActiveAndEnabled)
                    continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocksRaycasts &= g._blocksRaycasts;
                stop |= g._ignoreParentGroups;
            }
            if (stop)
                return;
        }
    }

    /// <summary>True when no active group at or above <paramref name="t"/> turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        Evaluate(t, out _, out var interactable, out _);
        return interactable;
    }

    /// <summary>The product of the alphas of the active groups at or above <paramref name="t"/>.</summary>
    public static float AlphaAt(Transform t)
    {
        Evaluate(t, out var alpha, out _, out _);
        return alpha;
    }
}
