using Engine.Logging;

namespace Engine.Raylib.Overlay;

/// <summary>The overlay drawers, called after the 3D views in ascending order (equal orders in the order added).</summary>
public sealed class OverlayDrawers
{
    private readonly List<(IOverlayDrawer Drawer, int Order)> _drawers = new();

    public int Count => _drawers.Count;

    /// <summary>Adds <paramref name="drawer"/> at <paramref name="order"/>; adding it again moves it.</summary>
    public void Add(IOverlayDrawer drawer, int order = 0)
    {
        Remove(drawer);
        var at = _drawers.Count;
        while (at > 0 && _drawers[at - 1].Order > order)
            at--;
        _drawers.Insert(at, (drawer, order));
    }

    public bool Remove(IOverlayDrawer drawer)
    {
        var i = _drawers.FindIndex(d => ReferenceEquals(d.Drawer, drawer));
        if (i < 0)
            return false;
        _drawers.RemoveAt(i);
        return true;
    }

    /// <summary>Calls every drawer; one that throws is logged and the others still draw.</summary>
    public void DrawAll(OverlayContext context)
    {
        for (var i = 0; i < _drawers.Count; i++)
        {
            try
            {
                _drawers[i].Drawer.DrawOverlay(context);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
