/*
 * Loads a UI template under a canvas, draws it through the installed UI drawer and checks the
 * outcome in two ways: by counting coloured pixels around known places in a screenshot, and by
 * measuring the memory that repeated draws allocate. The constructor enters the shared host,
 * listens to the log and installs the drawer; Dispose undoes this, so the window is left clear for
 * the next test. Warnings and errors logged in between are gathered in one list that both tests
 * require to be empty.
 */
using System.Numerics;
using Desktop.Tests.Run;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Raylib;
using Engine.Raylib.Overlay;
using Engine.Raylib.Window;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using StbImageSharp;

namespace Desktop.Tests.Backend;

/// <summary>
/// The shipped test panel (a sliced rounded window, a title, a picture and a button) drawn by the UI drawer in a
/// real 540×960 window (CI runs under xvfb-run); the screenshot must show each part where the layout puts it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIPanelDrawingTests : IDisposable
{
    private const string PanelPath = "Resources/UI/Test/UITestPanel.prefab";
    private readonly TestHost _host;
    private readonly RaylibBackend _backend;
    private readonly UIDrawer _ui;
    private readonly List<string> _problems = new();
    private readonly EnteredHost _entered;
    private readonly IDisposable _listening;
    /// <summary>
    /// Kept in a field so that Dispose can remove the canvas even when a test fails halfway; null
    /// if the test never made one.
    /// </summary>
    private SceneObject? _canvas;

    public UIPanelDrawingTests(WindowFixture window)
    {
        _host = window.Host;
        _backend = window.Backend;
        _entered = window.Enter();
        // Listening starts before the drawer is installed, so problems logged during the
        // installation count too.
        _listening = EngineLog.Listen(OnLog);
        _ui = UIDrawer.Install(_backend, _host.Host);
    }

    public void Dispose()
    {
        _listening.Dispose();
        if (_canvas is not null)
            SceneObject.Destroy(_canvas);
        // The canvas is destroyed and the host stepped while the drawer still exists and the host
        // is still entered; both are let go only afterwards.
        _host.Step();
        _ui.Dispose();
        _entered.Dispose();
    }

    [Fact]
    public void TheTestPanel_ShowsItsWindowTitlePictureAndButton()
    {
        var canvas = _canvas = new SceneObject("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        // A reference of 1080×1920 in a 540×960 window gives a scale of one half on both axes.
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var template = AssetLoader.Current.Load<Template>(PanelPath);
        Assert.NotNull(template.Asset);
        Assert.NotNull(template.Asset.Instantiate(canvas.Transform));
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "panel.png");

        _host.Step();
        Assert.True(_backend.Draw(shot));

        Assert.Empty(_problems);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var picture = new Picture(image);
        // Canvas units are half a pixel here: the 800×960 window spans x 70..470 and y 240..720 (rows from the top).
        static bool PanelBlue(int r, int g, int b) => Math.Abs(r - 46) < 12 && Math.Abs(g - 74) < 12 && Math.Abs(b - 122) < 12;
        static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;
        static bool Gold(int r, int g, int b) => r > 150 && g > 100 && b < 90 && r > b + 90;
        static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;

        Assert.True(picture.CountNear(100, 480, 20, PanelBlue) > 1500, "no panel colour inside the window");
        // The window's left edge is at x 70, so a reach of 20 around x 30 ends well outside it and
        // must find no panel colour.
        Assert.Equal(0, picture.CountNear(30, 480, 20, PanelBlue));
        // The sliced sprite's rounded corners: the corner pixel is background, a little way in is panel.
        Assert.Equal(0, picture.CountNear(71, 241, 1, PanelBlue));
        Assert.True(picture.CountNear(85, 255, 2, PanelBlue) >= 16, "the corner is not filled just inside its rounding");

        var titleWhite = picture.CountNear(270, 295, 30, White);
        // Too few white pixels mean missing text and too many a solid block instead of letters;
        // the panel colour must also show between them.
        Assert.True(titleWhite is > 150 and < 3000, $"title: {titleWhite} white pixels");
        Assert.True(picture.CountNear(270, 295, 30, PanelBlue) > 500, "the title is not text on the panel");

        Assert.True(picture.CountNear(270, 460, 55, Gold) > 6000, "no gold picture in the middle");

        Assert.True(picture.CountNear(270, 640, 30, Green) > 1500, "no green button");
        var labelWhite = picture.CountNear(270, 640, 30, White);
        Assert.True(labelWhite is > 100 and < 2500, $"button label: {labelWhite} white pixels");
    }

    [Fact]
    public void DrawingTheSamePanelAgain_AllocatesNothing()
    {
        var canvas = _canvas = new SceneObject("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        Assert.NotNull(AssetLoader.Current.Load<Template>(PanelPath).Asset!.Instantiate(canvas.Transform));
        _host.Step();
        // Caches filled and code compiled during the first draws would count as allocations, so
        // three draws go by before the measuring starts.
        for (var i = 0; i < 3; i++)
            _backend.Draw();

        // The counter covers the current thread alone, so what other threads allocate meanwhile
        // does not disturb it. It is read again before any assert, since asserts may allocate
        // themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            _backend.Draw();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Empty(_problems);
    }

    private void OnLog(string message, string stackTrace, LogSeverity severity)
    {
        // Plain messages pass; anything from a warning up is kept and fails the test.
        if (severity is LogSeverity.Error or LogSeverity.Exception or LogSeverity.Warning)
        {
            lock (_problems)
                _problems.Add(message);
        }
    }
}
