using System.Numerics;
using Engine;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using Game.Flow;
using Game.Tests.Support;
using Game.UI;
using OxBasic.UI;

namespace Game.Tests.UI;

/// <summary>
/// The game started from its real start scene on a screen of the given size (540×960 unless told) with 0.02 s frames, played through real
/// pointer input: the scene's UI camera shows 100 pixels per world unit around the screen's centre.
/// </summary>
internal sealed class PanelGame : IDisposable
{
    public const float FrameTime = 0.02f;
    public const string StartScene = "Resources/Scenes/Start.scene";

    /// <param name="beforeStart">Runs once the scene is built, before the start object switches level.</param>
    /// <param name="assetRoot">The folder the game's assets are read from; the repository's game/assets when null.</param>
    /// <param name="waitForLevel">Wait until the level's drawing panel opens (false for a level that cannot open it).</param>
    public PanelGame(int currentLevel = 1, Action? beforeStart = null, int screenWidth = 540, int screenHeight = 960, string? assetRoot = null,
        bool waitForLevel = true)
    {
        Host = new TestHost(FrameTime, assetRoot: assetRoot ?? GameAssets.Root);
        // The screen belongs to the host: it takes the size only once the host exists.
        Screen.SetSize(screenWidth, screenHeight);
        if ((Screen.Width, Screen.Height) != (screenWidth, screenHeight))
            throw new InvalidOperationException($"the screen is {Screen.Width}x{Screen.Height}, not {screenWidth}x{screenHeight}");
        Engine.Settings.SettingsStore.Current.SetInt("currentLevel", currentLevel);
        if (!Host.Host.Scenes.LoadFile(StartScene))
            throw new InvalidOperationException($"{StartScene} did not load");
        // The scene is built at the end of this frame; its start object switches level before the next.
        Host.Step();
        beforeStart?.Invoke();
        if (waitForLevel && !Host.RunUntil(() => DrawingPanel is not null, 10))
            throw new InvalidOperationException("the drawing panel did not open");
    }

    public TestHost Host { get; }

    public GameManager Manager => GameManager.instance;

    public GameState State => Manager.gameState.Value;

    public UIMgr UI => GameMain.Ins.UIMgr;

    public UIGamePlayerInputPanel? DrawingPanel => Open<UIGamePlayerInputPanel>(Const.UIGamePlayerInputPanel);

    public UIHallPanel? HallPanel => Open<UIHallPanel>(Const.UIHallPanel);

    public UIGamePanel? GamePanel => Open<UIGamePanel>(Const.UIGamePanel);

    public UIGameFinishPanel? FinishPanel => Open<UIGameFinishPanel>(Const.UIGameFinishPanel);

    /// <summary>Screen point (pixels) of a world point on the drawing plane.</summary>
    public static Vector2 ToScreen(float worldX, float worldY) => DrawingArea.ScreenCentre + new Vector2(worldX, worldY) * DrawingArea.PixelsPerUnit;

    /// <summary>Runs one frame with the pointer at <paramref name="screen"/>, pressed or not.</summary>
    public void Frame(Vector2 screen, bool down)
    {
        Host.Pointer(screen, down);
        Host.Step();
    }

    /// <summary>Presses and releases over the middle of <paramref name="button"/>, a frame each.</summary>
    public void Click(UIButton button)
    {
        var centre = CentreOf(button.Owner);
        Frame(centre, true);
        Frame(centre, false);
    }

    /// <summary>The centre of <paramref name="obj"/>'s rectangle on screen.</summary>
    public static Vector2 CentreOf(SceneObject obj)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!obj.GetComponent<UIRect>()!.GetScreenCorners(corners))
            throw new InvalidOperationException($"{obj.Name} is not on a canvas");
        return (corners[0] + corners[2]) * 0.5f;
    }

    public void Dispose() => Host.Dispose();

    private T? Open<T>(string path) where T : UIBase => UI.GetUIByPath(path) as T;
}
