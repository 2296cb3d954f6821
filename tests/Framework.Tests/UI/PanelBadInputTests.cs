/*
 * Writes a panel template whose sprite and font references cannot be resolved, opens it through
 * the manager, and follows the panel through error reporting, drawing and input. The constructor
 * builds the root canvas before any panel is requested, because the manager needs it, and xUnit
 * creates a fresh instance for each test, so the log starts empty. The one test checks that a bad
 * asset reference costs the panel that asset alone.
 */
using System.Numerics;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A panel template naming a sprite and a font that are not there: the loader reports each, the panel still works.</summary>
public sealed class PanelBadInputTests : IDisposable
{
    private const string Path = "Resources/UI/BrokenPanel.prefab";
    private readonly UIHost _ui = new();
    private readonly UIMgr _mgr;

    public PanelBadInputTests() => _mgr = _ui.NewManager();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Missing_sprite_and_font_are_reported_by_file_and_field_and_the_panel_draws_and_clicks()
    {
        // The title is 80 high and sits 300 off centre, so it spans 260 to 340 from the middle and
        // stays clear of the button, which reaches 100 either way. The later tap at the centre
        // therefore cannot land on the text.
        _ui.WritePanel(Path, """
            {
              "name": "BrokenPanel",
              "components": [ { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ],
              "children": [
                { "name": "Button",
                  "components": [
                    { "type": "UIRect", "SizeDelta": [400, 200] },
                    { "type": "UIImage", "Sprite": { "asset": "Resources/UI/Sprites/missing.asset" }, "Type": "Sliced" },
                    { "type": "UIButton" } ] },
                { "name": "Title",
                  "components": [
                    { "type": "UIRect", "SizeDelta": [600, 80], "AnchoredPosition": [0, 300] },
                    { "type": "UIText", "Text": "Hello", "Font": { "asset": "Fonts/missing.ttf" } } ] }
              ]
            }
            """);

        var panel = _mgr.CreateUIByPath<UIBase>(Path, true);

        Assert.NotNull(panel);
        var errors = _ui.Log.Errors;
        // The message has to start with the template path and carry both the field name and the
        // missing asset, so that an author can find the broken reference from the log line.
        Assert.Contains(errors, e => e.StartsWith(Path) && e.Contains("Sprite") && e.Contains("Resources/UI/Sprites/missing.asset"));
        Assert.Contains(errors, e => e.StartsWith(Path) && e.Contains("Font") && e.Contains("Fonts/missing.ttf"));
        var items = UISystem.Current.BuildDrawList().Items.ToArray();
        Assert.Contains(items, i => i.Kind == UIDrawKind.Quad && i.Source is UIImage);
        Assert.Contains(items, i => i.Kind == UIDrawKind.Text && i.Text == "Hello" && i.Font is null);

        var clicks = 0;
        panel.Transform.Find("Button")!.Owner.GetComponent<UIButton>()!.OnClick.AddListener(() => clicks++);
        // The window matches the 1080×1920 reference size, so (540, 960) is the middle of the
        // 400×200 button.
        _ui.Tap(new Vector2(540f, 960f));
        Assert.Equal(1, clicks);
    }
}
