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
/// once per frame while it is pressed over the area and read in the area's own frame, so the shape does not
/// depend on the window; the line keeps its vertices about 0.15 frame units apart and every springSpace-th
/// vertex is a spring point. On level 1 an animated finger shows how to draw.
/// </summary>
public sealed class UIGamePlayerInputPanel : UIBase
{
    /// <summary>
    /// Grid, in units of the area's frame (<see cref="StrokeShape.AreaWidth"/> by <see cref="StrokeShape.AreaHeight"/>),
    /// on which the pointer is read. The pointer's place in the area differs between window sizes and shapes in
    /// its last digits, far below the grid, so the same stroke gives the same points, spacing and coefficients in
    /// every window.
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

    /// <summary>Bounding box of the current stroke's sampled points, in the area's frame.</summary>
    public float minLinePosX, maxLinePosX, minLinePosY, maxLinePosY;

    /// <summary>The z of every stroke point: the UI camera's world z plus 1.</summary>
    public float linePosZ;

    /// <summary>The sampled points of the current stroke (world positions).</summary>
    public List<Vector3> springPath = new();

    /// <summary>The line's vertices in the area's frame, beside their world positions in the line.</summary>
    private readonly List<Vector2> _areaLine = new();

    /// <summary>The sampled points in the area's frame, beside <see cref="springPath"/>.</summary>
    private readonly List<Vector2> _areaPath = new();

    /// <summary>The area's edges in world units, read when the stroke starts.</summary>
    private float _left, _right, _down, _up;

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

    /// <summary>Adds a stroke point given in the area's frame, bridging a long jump from the last vertex with evenly spaced vertices.</summary>
    public void AddPositions(Vector2 areaPos)
    {
        if (inputLineRenderer == null)
            return;
        if (_areaLine.Count == 0)
        {
            UpdateLineRenderer(areaPos);
            return;
        }
        var last = _areaLine[^1];
        var n = StrokeShape.VerticesTo(last, areaPos);
        for (var k = 1; k <= n; k++)
            UpdateLineRenderer(n == 1 ? areaPos : Vector2.Lerp(last, areaPos, k / (float)n));
    }

    /// <summary>Appends a vertex given in the area's frame; every springSpace-th one is also a sampled point that widens the bounding box.</summary>
    public void UpdateLineRenderer(Vector2 areaPos)
    {
        var line = inputLineRenderer;
        if (line == null)
            return;
        var i = line.PositionCount;
        var world = ToWorld(areaPos);
        if (_areaLine.Count % SpringSpace == 0)
        {
            _areaPath.Add(areaPos);
            springPath.Add(world);
            UpdateSpringPathMarginPos(areaPos);
        }
        _areaLine.Add(areaPos);
        line.PositionCount = i + 1;
        line.SetPosition(i, world);
    }

    /// <summary>Widens the bounding box of the sampled points to take in <paramref name="areaPos"/>.</summary>
    public void UpdateSpringPathMarginPos(Vector2 areaPos)
    {
        if (areaPos.X < minLinePosX)
            minLinePosX = areaPos.X;
        if (areaPos.X > maxLinePosX)
            maxLinePosX = areaPos.X;
        if (areaPos.Y < minLinePosY)
            minLinePosY = areaPos.Y;
        if (areaPos.Y > maxLinePosY)
            maxLinePosY = areaPos.Y;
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
        var centre = new Vector3((minLinePosX + maxLinePosX) * 0.5f, (minLinePosY + maxLinePosY) * 0.5f, 0f);
        foreach (var p in _areaPath)
            springPointDatas.Add(StrokeShape.SpringPoint(centre, new Vector3(p, 0f), StrokeShape.AreaHeight));
        while (springPointDatas.Count < 2)
            springPointDatas.Add(new SpringPointData(Vector3.Zero, 0f));
        playerInput?.UpdateSpringData(springPointDatas, (maxLinePosX - minLinePosX) / StrokeShape.AreaWidth,
            (maxLinePosY - minLinePosY) / StrokeShape.AreaHeight);
    }

    protected override void OnFrame()
    {
        if (!isWithinInputImage || !isPointerDown || uiCamera == null)
            return;
        var screen = EngineHost.Current.Loop.Pointer.Position;
        var world = uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
        AddPositions(ToArea(world));
    }

    /// <summary>A world point of the drawing plane in the area's frame, on the <see cref="PointerGrid"/>.</summary>
    private Vector2 ToArea(Vector3 world) => new(
        OnGrid(_right > _left ? (world.X - _left) / (_right - _left) * StrokeShape.AreaWidth : 0f),
        OnGrid(_up > _down ? (world.Y - _down) / (_up - _down) * StrokeShape.AreaHeight : 0f));

    /// <summary>The world point of the drawing plane (at the line's z) of a point in the area's frame.</summary>
    private Vector3 ToWorld(Vector2 area) => new(
        _left + area.X / StrokeShape.AreaWidth * (_right - _left),
        _down + area.Y / StrokeShape.AreaHeight * (_up - _down),
        linePosZ);

    /// <summary>Reads the area's edges from its markers as laid out for the window now.</summary>
    private void ReadEdges()
    {
        _left = WorldX(inputImageLeftTf);
        _right = WorldX(inputImageRightTf);
        _down = WorldY(inputImageDownTf);
        _up = WorldY(inputImageUpTf);
    }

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
        _areaPath.Clear();
        _areaLine.Clear();
        ReadEdges();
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

    private static float WorldX(Transform? t) => t is null ? 0f : LaidOutPosition(t).X;

    private static float WorldY(Transform? t) => t is null ? 0f : LaidOutPosition(t).Y;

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
