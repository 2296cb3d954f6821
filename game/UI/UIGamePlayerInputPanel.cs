using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Logging;
using Engine.Reactive;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using Game.Springs;
using Game.UI.Strokes;
using OxBasic.UI;
using R3;

namespace Game.UI;

/// <summary>
/// The drawing panel: a stroke drawn on its area becomes a spring shape (points around the stroke's centre
/// and two force coefficients) handed to the player's runner when the finger lifts. The pointer is sampled
/// once per frame while it is pressed over the area; the line keeps its vertices about 0.15 world units apart
/// and every springSpace-th vertex is a spring point. On level 1 an animated finger shows how to draw.
/// </summary>
public sealed class UIGamePlayerInputPanel : UIBase
{
    /// <summary>Spacing of the line's vertices in world units on the 540×960 window the strokes were tuned on.</summary>
    private const float VertexSpacing = 0.15f;

    /// <summary>
    /// The same spacing in UI canvas units, which scale with the drawing area at any window size, so a stroke
    /// gives one shape whatever the window (0.15 world units are 30 canvas units at 540×960).
    /// </summary>
    private const float VertexSpacingUnits = 30f;

    /// <summary>
    /// Grid, in world units of the drawing plane, on which the pointer and the area's edge markers are read: one
    /// unit of the panel's authored layout. The screen-to-world conversion differs between window sizes and
    /// shapes in its last digits (about 1e-4 units), far below the grid, so the same stroke gives the same points,
    /// spacing and coefficients in every window.
    /// </summary>
    public const float PointerGrid = 0.005f;

    /// <summary>The drawing area; its enter, exit, press and release events drive the input (set in the template).</summary>
    public UIImage? inputImage;

    /// <summary>Marker on the area's top edge (set in the template).</summary>
    public Transform? inputImageUpTf;

    /// <summary>Marker on the area's bottom edge (set in the template).</summary>
    public Transform? inputImageDownTf;

    /// <summary>Marker on the area's left edge (set in the template).</summary>
    public Transform? inputImageLeftTf;

    /// <summary>Marker on the area's right edge (set in the template).</summary>
    public Transform? inputImageRightTf;

    /// <summary>The guide's finger picture (set in the template).</summary>
    public UIImage? fingerImage;

    /// <summary>Where the guide stroke starts (set in the template).</summary>
    public Transform? guideStart;

    /// <summary>Where the guide stroke ends (set in the template).</summary>
    public Transform? guideEnd;

    /// <summary>The camera of the scene object "UICamera".</summary>
    public Camera? uiCamera;

    /// <summary>The line showing the stroke, in world space.</summary>
    public LineRenderer? inputLineRenderer;

    /// <summary>The pointer is over the drawing area.</summary>
    public bool isWithinInputImage;

    /// <summary>A press on the drawing area is under way.</summary>
    public bool isPointerDown;

    /// <summary>Bounding box of the current stroke's sampled points.</summary>
    public float minLinePosX, maxLinePosX, minLinePosY, maxLinePosY;

    /// <summary>The z of every stroke point: the UI camera's world z plus 1.</summary>
    public float linePosZ;

    /// <summary>The sampled points of the current stroke (world positions).</summary>
    public List<Vector3> springPath = new();

    /// <summary>The spring points of the last finished stroke; refilled on each release.</summary>
    public List<SpringPointData> springPointDatas = new();

    /// <summary>The runner that receives the shapes.</summary>
    public InputBase? playerInput;

    /// <summary>The hint's badge on the drawing area, shown while the player's runner is stuck (set in the template; hidden there).</summary>
    public SceneObject? stuckHint;

    /// <summary>The hint's words (set in the template).</summary>
    public UIText? stuckHintText;

    private UIPointerEvents? _events;
    private Sequence? _guide;
    private LineRenderer? _guideLine;

    public override UIType UIType => UIType.SceneUI;

    /// <summary>Binds the panel to the runner that receives its shapes; called right after the panel opens.</summary>
    public void Init(InputBase playerInput)
    {
        this.playerInput = playerInput;
        springPath = new List<Vector3>();
        springPointDatas = new List<SpringPointData>();
        inputLineRenderer = CreateLine();
        var cameraObj = EngineHost.Current.Scenes.Find("UICamera");
        uiCamera = cameraObj?.GetComponent<Camera>();
        if (uiCamera == null)
            EngineLog.Error($"{Owner.Name}: no scene object \"UICamera\" with a Camera; strokes cannot be drawn");
        else
            linePosZ = uiCamera.Transform.Position.Z + 1f;
        if (inputImageUpTf is null || inputImageDownTf is null || inputImageLeftTf is null || inputImageRightTf is null)
            EngineLog.Error($"{Owner.Name}: an edge marker of the drawing area is not set in the panel's template; shapes cannot be measured");
        InitInput();
        InitGuide();
        GameManager.instance.gameState
            .Where(state => state == GameState.GameFinish)
            .Subscribe(this, static (_, self) => self.Close())
            .AddTo(this);
    }

    /// <summary>The hint now shown on the drawing area, or null.</summary>
    public string? StuckHint => stuckHint != null && stuckHint.ActiveSelf && stuckHintText != null ? stuckHintText.Text : null;

    /// <summary>Shows <paramref name="hint"/> on the drawing area until <see cref="HideStuckHint"/>.</summary>
    public void ShowStuckHint(string hint)
    {
        if (stuckHint == null || stuckHintText == null)
            return;
        stuckHintText.Text = hint;
        stuckHint.SetActive(true);
    }

    /// <summary>Takes the stuck hint off the drawing area.</summary>
    public void HideStuckHint()
    {
        if (stuckHint != null && stuckHint.ActiveSelf)
            stuckHint.SetActive(false);
    }

    /// <summary>Adds a stroke point, bridging a long jump from the last vertex with evenly spaced vertices.</summary>
    public void AddPositions(Vector3 targetPos)
    {
        var line = inputLineRenderer;
        if (line == null)
            return;
        var count = line.PositionCount;
        if (count == 0)
        {
            UpdateLineRenderer(targetPos);
            return;
        }
        var last = line.GetPosition(count - 1);
        var d = Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(targetPos.X, targetPos.Y));
        var spacing = Spacing;
        if (d <= spacing)
            return;
        var n = (int)MathF.Round(d / spacing, MidpointRounding.ToEven);
        if (n < 2)
        {
            UpdateLineRenderer(targetPos);
            return;
        }
        for (var k = 1; k <= n; k++)
            UpdateLineRenderer(Vector3.Lerp(last, targetPos, k / (float)n));
    }

    /// <summary>Appends a vertex; every springSpace-th one is also a sampled point that widens the bounding box.</summary>
    public void UpdateLineRenderer(Vector3 targetPos)
    {
        var line = inputLineRenderer;
        if (line == null)
            return;
        var i = line.PositionCount;
        if (i % SpringSpace == 0)
        {
            springPath.Add(targetPos);
            UpdateSpringPathMarginPos(targetPos);
        }
        line.PositionCount = i + 1;
        line.SetPosition(i, targetPos);
    }

    /// <summary>Widens the bounding box of the sampled points to take in <paramref name="targetPos"/>.</summary>
    public void UpdateSpringPathMarginPos(Vector3 targetPos)
    {
        if (targetPos.X < minLinePosX)
            minLinePosX = targetPos.X;
        if (targetPos.X > maxLinePosX)
            maxLinePosX = targetPos.X;
        if (targetPos.Y < minLinePosY)
            minLinePosY = targetPos.Y;
        if (targetPos.Y > maxLinePosY)
            maxLinePosY = targetPos.Y;
    }

    /// <summary>Resets the bounding box: minimums to the largest float, maximums to its negative.</summary>
    public void ResetLinePos()
    {
        minLinePosX = float.MaxValue;
        maxLinePosX = -float.MaxValue;
        minLinePosY = float.MaxValue;
        maxLinePosY = -float.MaxValue;
    }

    /// <summary>Turns the finished stroke into spring points and coefficients and hands them to the runner.</summary>
    public void UpdateSpringPointData()
    {
        springPointDatas.Clear();
        var centre = new Vector3((minLinePosX + maxLinePosX) * 0.5f, (minLinePosY + maxLinePosY) * 0.5f, linePosZ);
        var height = WorldY(inputImageUpTf) - WorldY(inputImageDownTf);
        var width = WorldX(inputImageRightTf) - WorldX(inputImageLeftTf);
        foreach (var p in springPath)
            springPointDatas.Add(StrokeShape.SpringPoint(centre, p, height));
        while (springPointDatas.Count < 2)
            springPointDatas.Add(new SpringPointData(Vector3.Zero, 0f));
        playerInput?.UpdateSpringData(springPointDatas, (maxLinePosX - minLinePosX) / width, (maxLinePosY - minLinePosY) / height);
    }

    protected override void OnFrame()
    {
        if (!isWithinInputImage || !isPointerDown || uiCamera == null)
            return;
        var screen = EngineHost.Current.Loop.Pointer.Position;
        var world = uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
        AddPositions(new Vector3(OnGrid(world.X), OnGrid(world.Y), linePosZ));
    }

    /// <summary>The vertex spacing in world units for the window as it is now: canvas units through pixels to the UI camera's world.</summary>
    private float Spacing =>
        GameMain.Ins.UIMgr.Canvas is { } canvas && uiCamera != null && uiCamera.Projection == CameraProjection.Orthographic && Screen.Height > 0
            ? VertexSpacingUnits * canvas.ScaleFactor * 2f * uiCamera.OrthographicSize / Screen.Height
            : VertexSpacing;

    private int SpringSpace => Math.Max(1, GameDataManager.instance.gameData?.springSpace ?? 1);

    private void InitInput()
    {
        if (inputLineRenderer != null)
            inputLineRenderer.PositionCount = 0;
        _events = DrawingAreaEvents();
        if (_events is null)
            return;
        _events.Enter.AddListener(_ => isWithinInputImage = true);
        _events.Exit.AddListener(_ => isWithinInputImage = false);
        _events.Press.AddListener(_ => OnAreaPressed());
        // A release reaches the area that took the press, also when the finger lifts outside it.
        _events.Release.AddListener(_ => OnAreaReleased());
    }

    private void InitGuide()
    {
        if (fingerImage == null)
            return;
        var finger = fingerImage.Transform;
        if (PlayerPrefsManager.currentLevel.value >= 2 || guideStart == null || guideEnd == null)
        {
            finger.LocalScale = Vector3.Zero;
            return;
        }
        // The panel has just been placed on its layer: bring the layout up to date before reading or moving it.
        LaidOutPosition(finger);
        finger.Position = LaidOutPosition(guideStart);
        var trail = CreateLine();
        _guideLine = trail;
        var move = Tween.Move(finger, LaidOutPosition(guideEnd), 1.5f).OnUpdate(() => AppendVertex(trail, finger.Position));
        _guide = Tween.Sequence().WithTarget(this);
        _guide.Append(move).AppendInterval(0.35f).WithLoops(-1).OnLoopComplete(() => ClearLine(trail));
        _events?.Press.AddListener(_ => StopGuide());
    }

    private void OnAreaPressed()
    {
        ResetLinePos();
        springPath.Clear();
        isPointerDown = true;
        ClearLine(inputLineRenderer);
    }

    private void OnAreaReleased()
    {
        isPointerDown = false;
        UpdateSpringPointData();
    }

    /// <summary>The first press ends the guide for the rest of the panel's life.</summary>
    private void StopGuide()
    {
        if (_guide is null)
            return;
        _guide.Kill();
        _guide = null;
        ClearLine(_guideLine);
        if (fingerImage != null)
            fingerImage.Transform.LocalScale = Vector3.Zero;
    }

    private UIPointerEvents? DrawingAreaEvents()
    {
        if (inputImage == null)
        {
            EngineLog.Error($"{Owner.Name}: UIGamePlayerInputPanel.inputImage is not set in the panel's template; strokes cannot be drawn");
            return null;
        }
        return inputImage.Owner.GetComponent<UIPointerEvents>() ?? inputImage.Owner.AddComponent<UIPointerEvents>();
    }

    private LineRenderer? CreateLine()
    {
        var obj = GameManager.instance.CreateGameObj(Const.InputLine, Owner);
        var line = obj?.GetComponent<LineRenderer>();
        if (obj != null && line == null)
            EngineLog.Error($"{Const.InputLine}: the template has no LineRenderer");
        return line;
    }

    private static void AppendVertex(LineRenderer? line, Vector3 position)
    {
        if (line == null)
            return;
        var i = line.PositionCount;
        line.PositionCount = i + 1;
        line.SetPosition(i, position);
    }

    private static void ClearLine(LineRenderer? line)
    {
        if (line != null)
            line.PositionCount = 0;
    }

    private static float WorldX(Transform? t) => t is null ? 0f : OnGrid(LaidOutPosition(t).X);

    private static float WorldY(Transform? t) => t is null ? 0f : OnGrid(LaidOutPosition(t).Y);

    /// <summary><paramref name="v"/> on the <see cref="PointerGrid"/>.</summary>
    public static float OnGrid(float v) => MathF.Round(v / PointerGrid, MidpointRounding.ToEven) * PointerGrid;

    /// <summary>The world position of <paramref name="t"/> after its UI rectangle (and those above it) is laid out.</summary>
    private static Vector3 LaidOutPosition(Transform t)
    {
        var rect = t.Owner.GetComponent<UIRect>();
        if (rect != null)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
        }
        return t.Position;
    }
}
