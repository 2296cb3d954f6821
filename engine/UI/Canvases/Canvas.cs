using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Cameras;

namespace Engine.UI;

/// <summary>
/// A surface that UI objects below it are drawn on. A root canvas (no enabled canvas above it) covers the
/// window: its rectangle is the window size divided by the scale factor of its <see cref="CanvasScaler"/>,
/// and the canvas places its own transform. A nested canvas is laid out like any UI object; with
/// <see cref="OverrideSorting"/> it is drawn and raycast as a layer of its own at <see cref="SortingOrder"/>.
/// Layers go bottom to top by sorting order, then by hierarchy order; inside a layer, objects go in
/// hierarchy order. Graphics receive pointer raycasts only when their nearest canvas has a <see cref="UIRaycaster"/>.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private Camera? _camera;
    private float _planeDistance = 100f;
    private bool _overrideSorting;
    private int _sortingOrder;
    private (Matrix4x4 Placement, float Scale, Vector2 Screen, Matrix4x4 ToScreen)? _screenFrom;
    private RootPlacement? _placed;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => UIChangeTracker.Set(ref _renderMode, value);
    }

    /// <summary>The camera a camera-space canvas faces; without one the canvas is placed as in screen space.</summary>
    public Camera? Camera
    {
        get => _camera;
        set
        {
            if (ReferenceEquals(_camera, value))
                return;
            _camera = value;
            UIChangeTracker.Mark();
        }
    }

    /// <summary>Distance from the camera of a camera-space canvas, in world units.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => UIChangeTracker.Set(ref _planeDistance, value);
    }

    /// <summary>On a nested canvas: draw and raycast as a layer of its own at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => UIChangeTracker.Set(ref _overrideSorting, value);
    }

    /// <summary>Order among layers; higher is drawn later (on top) and raycast first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => UIChangeTracker.Set(ref _sortingOrder, value);
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var above = t.Owner.GetComponent<Canvas>();
                if (above is not null && above.Enabled)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The topmost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas => FindRoot(Transform) ?? this;

    /// <summary>Screen pixels per canvas unit (the root's scaler factor, 1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.Owner.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>Matrix from world space to screen pixels (origin lower-left, y up) of this canvas's root.</summary>
    public Matrix4x4 WorldToScreen
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var root = RootCanvas;
            var scale = root.ScaleFactor;
            var placement = root.Transform.LocalToWorld;
            var screen = new Vector2(Screen.Width, Screen.Height);
            // Asked for by every layout query: the inverse is worked out again only when the root moved or the window changed.
            if (root._screenFrom is not { } last || last.Placement != placement || last.Scale != scale || last.Screen != screen)
            {
                var toScreen = (Matrix4x4.Invert(placement, out var inverse) ? inverse : Matrix4x4.Identity)
                    * Matrix4x4.CreateScale(scale, scale, 1f)
                    * Matrix4x4.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f, 0f);
                root._screenFrom = (placement, scale, screen, toScreen);
            }
            return root._screenFrom.Value.ToScreen;
        }
    }

    /// <summary>Size of a root canvas's rectangle: the window in canvas units.</summary>
    internal Vector2 RootSize
    {
        get
        {
            var scale = ScaleFactor;
            return new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
    }

    /// <summary>A root canvas's rectangle in its local space, centred on the origin.</summary>
    internal Rect RootRect
    {
        get
        {
            var size = RootSize;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>The topmost enabled canvas at or above <paramref name="t"/>, or null outside any canvas.</summary>
    public static Canvas? FindRoot(Transform t)
    {
        Canvas? found = null;
        for (var at = t; at is not null; at = at.Parent)
        {
            var canvas = at.Owner.GetComponent<Canvas>();
            if (canvas is not null && canvas.Enabled)
                found = canvas;
        }
        return found;
    }

    /// <summary>The nearest enabled canvas at or above <paramref name="t"/>, or null.</summary>
    public static Canvas? FindNearest(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var canvas = at.Owner.GetComponent<Canvas>();
            if (canvas is not null && canvas.Enabled)
                return canvas;
        }
        return null;
    }

    /// <summary>
    /// Places a root canvas's transform so that world space matches its render mode: in screen space one world
    /// unit is one pixel; in camera space the canvas faces the camera at the plane distance and fills its view
    /// there, so the camera's screen and world conversions agree with the canvas's layout.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PlaceRoot()
    {
        var scale = ScaleFactor;
        var camera = RenderMode == CanvasRenderMode.CameraSpace && Camera.IsLive() ? Camera : null;
        // Asked for by every layout query: nothing is worked out again while the canvas, its camera and the window stay as they were.
        var inputs = new RootPlacement(camera, camera?.Transform.PlacementStamp ?? 0, camera?.Projection ?? default,
            camera?.FieldOfView ?? 0f, camera?.OrthographicSize ?? 0f, PlaneDistance, scale, Screen.Width, Screen.Height, Transform.PlacementStamp);
        if (_placed == inputs)
            return;
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        if (camera is null)
        {
            SetPlacement(centre, Quaternion.Identity, scale);
        }
        else
        {
            var distance = PlaneDistance > 0f && float.IsFinite(PlaneDistance) ? PlaneDistance : 100f;
            var middle = camera.ScreenToWorldPoint(centre with { Z = distance });
            var onePixelUp = camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y + 1f, distance));
            SetPlacement(middle, camera.Transform.Rotation, Vector3.Distance(middle, onePixelUp) * scale);
        }
        _placed = inputs with { Placement = Transform.PlacementStamp };
    }

    /// <summary>What a root canvas's placement was last worked out from, and the placement stamp it left.</summary>
    private readonly record struct RootPlacement(Camera? Camera, long CameraPlacement, CameraProjection Projection, float FieldOfView,
        float OrthographicSize, float PlaneDistance, float Scale, float Width, float Height, long Placement);

    protected internal override void OnEnabled() => UISystem.Current.Register(this);

    protected internal override void OnDisabled()
    {
        if (EngineHost.IsRunning)
            EngineHost.Current.Loop.GetSystem<UISystem>()?.Unregister(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetPlacement(Vector3 position, Quaternion rotation, float scale)
    {
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        if (t.LocalScale != local)
            t.LocalScale = local;
        if (t.Rotation != rotation)
            t.Rotation = rotation;
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f)
            t.Position = position;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
