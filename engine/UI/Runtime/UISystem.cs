using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// The UI of one engine host: the enabled canvases, the layout pass, the drawing order, raycasts, the pointer
/// router and the draw list. Installed in the player loop the first time a canvas is enabled (or
/// <see cref="Current"/> is read); its input phase routes pointer events before the scripts' frame callbacks.
/// </summary>
public sealed class UISystem : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.UI"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.UI;

    private readonly PlayerLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UILayer> _layerPool = new();
    private readonly List<UILayer> _layers = new();
    private readonly UIDrawList _drawList = new();
    private UIElement[] _ordered = new UIElement[64];
    private int _orderedCount;
    private int _nextSequence;
    private bool _laidOut;
    private int _pass;
    private int _partialStamp;
    private bool _rewriting;
    private bool _rewriteFailed;
    private int _cursor;
    private int _rewriteEnd;
    private long _changesSeen;
    private int _screenWidth;
    private int _screenHeight;

    private UISystem(PlayerLoop loop)
    {
        _loop = loop;
        Pointer = new PointerRouter(this);
    }

    /// <summary>The running host's text measuring for layout; the backend sets one matching its fonts (default: half the size per character).</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => EngineState.Of.TextMeasurer;
        set => EngineState.Of.TextMeasurer = value;
    }

    /// <summary>The running host's UI system, installed on first use.</summary>
    public static UISystem Current => For(EngineHost.Current.Loop);

    public PointerRouter Pointer { get; }

    /// <summary>Enabled canvases, roots and nested ones.</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>Layout passes run so far.</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>The UI system of <paramref name="loop"/>, installed on first use.</summary>
    public static UISystem For(PlayerLoop loop)
    {
        var system = loop.GetSystem<UISystem>();
        if (system is null)
        {
            system = new UISystem(loop);
            loop.AddSystem(system);
        }
        return system;
    }

    /// <summary>Lays out every canvas and works out the drawing and raycasting order.</summary>
    public void Refresh()
    {
        // Taken before the pass: what the pass itself moves (or callbacks it runs change) brings one more pass.
        _changesSeen = UIChangeTracker.Changes;
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        _laidOut = true;
        LayoutPasses++;
        _pass++;
        UIChangeTracker.ForgetMoved();
        CollectRoots();
        for (var i = 0; i < _layers.Count; i++)
            _layers[i].Elements.Clear();
        _layers.Clear();
        _nextSequence = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            try
            {
                root.PlaceRoot();
                var state = new UIVisitState
                {
                    Layer = NewLayer(root),
                    Nearest = root,
                    Alpha = 1f,
                    Blocks = true,
                    WorldToScreen = root.WorldToScreen,
                };
                Visit(root.Owner, state, default, true);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        SortLayers();
        Flatten();
    }

    /// <summary>
    /// Lays out again only if something that the layout depends on changed since the last pass: the window size,
    /// or a change noted by <see cref="UIChangeTracker"/>. Root canvases are placed first, so that a camera-space
    /// canvas whose camera moved counts as changed. When objects only moved or were resized (a slider's fill, a
    /// scrolled list), only their subtrees are laid out again.
    /// </summary>
    public void RefreshIfChanged()
    {
        if (_laidOut && Screen.Width == _screenWidth && Screen.Height == _screenHeight && UIChangeTracker.Changes == _changesSeen)
        {
            PlaceRoots();
            if (UIChangeTracker.Changes == _changesSeen && RelayoutMoved())
                return;
        }
        Refresh();
    }

    /// <summary>Partial layout passes run so far (subtrees of moved objects laid out alone).</summary>
    public int PartialPasses { get; private set; }

    /// <summary>The topmost raycast-target graphic under <paramref name="screen"/> (pixels, origin lower-left), after a refresh.</summary>
    public UIHit RaycastFirst(Vector2 screen)
    {
        RefreshIfChanged();
        return RaycastTop(screen);
    }

    /// <summary>Adds every raycast-target graphic under <paramref name="screen"/>, topmost first, after a refresh.</summary>
    public void Raycast(Vector2 screen, List<UIHit> results) => Raycast(screen, results, null);

    /// <summary>Builds this frame's draw list: every canvas laid out, graphics bottom to top.</summary>
    public UIDrawList BuildDrawList()
    {
        RefreshIfChanged();
        _drawList.Clear();
        for (var i = 0; i < _orderedCount; i++)
        {
            ref readonly var e = ref _ordered[i];
            if (e.Alpha <= 0f)
                continue;
            var context = new UIDrawContext(e.Graphic, e.ToScreen, e.LocalRect, e.Alpha, e.Clipped, e.Clip);
            try
            {
                e.Graphic.Populate(_drawList, context);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
        return _drawList;
    }

    void ILoopSystem.ProcessInput()
    {
        RefreshIfChanged();
        Pointer.Process(_loop.Pointer);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        UIChangeTracker.Mark();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        UIChangeTracker.Mark();
    }

    internal void Raycast(Vector2 screen, List<UIHit> results, Canvas? only)
    {
        RefreshIfChanged();
        for (var i = _orderedCount - 1; i >= 0; i--)
        {
            ref readonly var e = ref _ordered[i];
            if ((only is null || ReferenceEquals(e.Canvas, only)) && Hits(e, screen))
                results.Add(new UIHit(e.Graphic, e.Canvas, e.SortingOrder));
        }
    }

    /// <summary>The topmost hit with the order of the last refresh.</summary>
    internal UIHit RaycastTop(Vector2 screen)
    {
        for (var i = _orderedCount - 1; i >= 0; i--)
        {
            ref readonly var e = ref _ordered[i];
            if (Hits(e, screen))
                return new UIHit(e.Graphic, e.Canvas, e.SortingOrder);
        }
        return default;
    }

    private static bool Hits(in UIElement e, Vector2 screen)
    {
        if (!e.Raycastable || !e.Blocks || !e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled)
            return false;
        if (e.Clipped && !e.Clip.Contains(screen))
            return false;
        if (!Matrix3x2.Invert(e.ToScreen, out var inverse))
            return false;
        return e.Graphic.HitTest(Vector2.Transform(screen, inverse), e.LocalRect);
    }

    private void CollectRoots()
    {
        _roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot)
                _roots.Add(c);
        }
        // Few roots: an insertion sort by hierarchy order allocates nothing.
        for (var i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            var j = i - 1;
            while (j >= 0 && HierarchyOrder.Compare(_roots[j].Transform, item.Transform) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
    }

    private void PlaceRoots()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            try
            {
                if (root.IsActiveAndEnabled)
                    root.PlaceRoot();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>
    /// Lays out again the subtrees of the objects that moved since the last pass, writing their graphics back in
    /// place; false when that cannot stand for a full pass (a root canvas moved, a subtree holds a canvas of its
    /// own sorting, or the subtree's graphics are no longer the same).
    /// </summary>
    private bool RelayoutMoved()
    {
        var moved = UIChangeTracker.Moved;
        if (moved.Count == 0)
            return true;
        var stamp = ++_partialStamp;
        var ok = true;
        for (var i = 0; i < moved.Count; i++)
        {
            var node = moved[i].UINode!;
            node.Queued = false;
            // Objects the last pass did not lay out (hidden subtrees, another host's) cannot change it.
            if (!ReferenceEquals(node.System, this) || node.Pass != _pass)
                continue;
            if (node.IsRoot || node.Splits || node.Layer is null)
                ok = false;
            node.Mark = stamp;
        }
        for (var i = 0; ok && i < moved.Count; i++)
        {
            var obj = moved[i];
            if (obj.UINode!.Mark == stamp && !AncestorMarked(obj, stamp))
                ok = Relayout(obj);
        }
        moved.Clear();
        if (ok)
            PartialPasses++;
        return ok;
    }

    private static bool AncestorMarked(SceneObject obj, int stamp)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.UINode is { } node && node.Mark == stamp)
                return true;
        return false;
    }

    private bool Relayout(SceneObject obj)
    {
        var node = obj.UINode!;
        _rewriting = true;
        _rewriteFailed = false;
        _cursor = node.Layer!.Offset + node.Start;
        _rewriteEnd = node.Layer.Offset + node.End;
        try
        {
            Visit(obj, node.State, node.ParentRect, false);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            _rewriteFailed = true;
        }
        _rewriting = false;
        return !_rewriteFailed && _cursor == _rewriteEnd;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit(SceneObject obj, UIVisitState state, Rect parentRect, bool isRoot)
    {
        var fresh = obj.UINode is not { System: not null };
        var node = obj.UINode ??= new UINode();
        node.System = this;
        node.Pass = _pass;
        node.State = state;
        node.ParentRect = parentRect;
        node.IsRoot = isRoot;
        var layersBefore = _layers.Count;
        if (!_rewriting)
        {
            node.Layer = state.Layer;
            node.Start = state.Layer.Elements.Count;
            node.End = node.Start;
            node.Splits = false;
        }
        if (!obj.ActiveSelf)
        {
            if (fresh)
                node.HiddenGraphics = GraphicsOn(obj) + MakeRecordsBelow(obj.Transform);
            if (!_rewriting)
                state.Layer.Room += node.HiddenGraphics;
            return;
        }
        UIRect? rect = null;
        var hasClip = false;
        var raycaster = false;
        Canvas? canvas = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case UIRect r when !r.IsDestroyed:
                    rect ??= r;
                    break;
                case Canvas c when c.IsActiveAndEnabled:
                    canvas ??= c;
                    break;
                case UIRaycaster rc when rc.IsActiveAndEnabled:
                    raycaster = true;
                    break;
                case UIRectClip clip when clip.IsActiveAndEnabled:
                    hasClip = true;
                    break;
                case UICanvasGroup g when g.IsActiveAndEnabled:
                    state.Alpha = g.IgnoreParentGroups ? g.Alpha : state.Alpha * g.Alpha;
                    state.Blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : state.Blocks && g.BlocksRaycasts;
                    break;
            }
        }
        if (canvas is not null)
        {
            state.Nearest = canvas;
            state.Raycastable = raycaster;
            if (!isRoot && canvas.OverrideSorting)
                state.Layer = NewLayer(canvas);
        }

        Rect own;
        if (isRoot)
            own = canvas?.RootRect ?? default;
        else if (rect is not null)
            own = rect.Layout(parentRect);
        else
            own = default;

        var toScreen = UIMath.To2D(obj.Transform.LocalToWorld * state.WorldToScreen);
        if (hasClip)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = Vector2.Transform(own.Min, toScreen);
            corners[1] = Vector2.Transform(new Vector2(own.XMin, own.YMax), toScreen);
            corners[2] = Vector2.Transform(own.Max, toScreen);
            corners[3] = Vector2.Transform(new Vector2(own.XMax, own.YMin), toScreen);
            var bounds = Rect.Bounds(corners);
            state.Clip = state.Clipped ? state.Clip.Intersect(bounds) : bounds;
            state.Clipped = true;
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not UIGraphic graphic || !graphic.IsActiveAndEnabled)
                continue;
            Emit(state.Layer, new UIElement
            {
                Graphic = graphic,
                Canvas = state.Nearest,
                SortingOrder = state.Layer.Order,
                LocalRect = own,
                ToScreen = toScreen,
                Alpha = state.Alpha,
                Blocks = state.Blocks,
                Raycastable = state.Raycastable,
                Clipped = state.Clipped,
                Clip = state.Clip,
            });
        }

        var children = obj.Transform;
        for (var i = 0; i < children.ChildCount; i++)
            Visit(children.GetChild(i).Owner, state, own, false);
        if (!_rewriting)
        {
            node.End = node.Layer!.Elements.Count;
            node.Splits = _layers.Count != layersBefore;
        }
    }

    /// <summary>
    /// Gives every object below a hidden one that has no record an empty one, unvisited, so that the pass that
    /// first shows them (a banner in the middle of a race) makes none; returns how many graphics they hold.
    /// </summary>
    private static int MakeRecordsBelow(Transform hidden)
    {
        var graphics = 0;
        for (var i = 0; i < hidden.ChildCount; i++)
        {
            var child = hidden.GetChild(i);
            child.Owner.UINode ??= new UINode();
            graphics += GraphicsOn(child.Owner) + MakeRecordsBelow(child);
        }
        return graphics;
    }

    private static int GraphicsOn(SceneObject obj)
    {
        var graphics = 0;
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is UIGraphic)
                graphics++;
        return graphics;
    }

    /// <summary>Adds a graphic to its layer, or during a partial pass writes it over its own place in the order.</summary>
    private void Emit(UILayer layer, in UIElement element)
    {
        if (!_rewriting)
        {
            layer.Elements.Add(element);
            return;
        }
        if (_cursor >= _rewriteEnd || !ReferenceEquals(_ordered[_cursor].Graphic, element.Graphic))
        {
            _rewriteFailed = true;
            return;
        }
        _ordered[_cursor++] = element;
    }

    private UILayer NewLayer(Canvas canvas)
    {
        _rewriteFailed |= _rewriting;
        if (_layers.Count == _layerPool.Count)
            _layerPool.Add(new UILayer());
        var layer = _layerPool[_layers.Count];
        layer.Canvas = canvas;
        layer.Room = 0;
        layer.Order = canvas.SortingOrder;
        layer.Sequence = _nextSequence++;
        _layers.Add(layer);
        return layer;
    }

    private void SortLayers()
    {
        for (var i = 1; i < _layers.Count; i++)
        {
            var item = _layers[i];
            var j = i - 1;
            while (j >= 0 && (_layers[j].Order > item.Order || (_layers[j].Order == item.Order && _layers[j].Sequence > item.Sequence)))
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = item;
        }
    }

    private void Flatten()
    {
        var total = 0;
        var room = 0;
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            total += layer.Elements.Count;
            room += layer.Room;
            layer.Elements.EnsureCapacity(layer.Elements.Count + layer.Room);
        }
        if (_ordered.Length < total + room)
            _ordered = new UIElement[Math.Max(total + room, _ordered.Length * 2)];
        else
            Array.Clear(_ordered, total, _orderedCount > total ? _orderedCount - total : 0);
        var n = 0;
        for (var i = 0; i < _layers.Count; i++)
        {
            _layers[i].Offset = n;
            var elements = _layers[i].Elements;
            for (var k = 0; k < elements.Count; k++)
                _ordered[n++] = elements[k];
        }
        _orderedCount = n;
    }
}
