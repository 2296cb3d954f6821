/*
 * Builds the scene objects that represent one sandbox ad and updates them while it is shown. The
 * static factories FullWindow, Banner and Native assemble the layout through Rect, Image and Text,
 * then hand the parts that change later to the private constructor. ShowCreative changes the
 * picture colour and title, and ShowProgress drives the countdown, reward line and close button.
 * The view keeps no clock: the caller passes in the seconds watched. Banners and native cards have
 * none of the three timed parts, so ShowProgress leaves them unchanged.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace OxBasic.AD;

/// <summary>
/// What the sandbox shows for one ad: a full-window panel (picture, countdown, reward line, a close button
/// that appears when allowed), a banner strip along the bottom edge, or a native card under a given parent.
/// </summary>
public sealed class EXTypeADView
{
    private static readonly Color s_shade = new(0.10f, 0.12f, 0.20f, 0.86f);
    private static readonly Color s_card = new(0.98f, 0.96f, 0.90f);
    private static readonly Color s_ink = new(0.16f, 0.18f, 0.26f);
    private static readonly Color s_button = new(0.98f, 0.55f, 0.30f);
    /// <summary>
    /// Indexed by creative modulo the length, so creative 5 takes entry 1. The creative number must
    /// not be negative, because the remainder keeps its sign and would fall outside the array.
    /// </summary>
    private static readonly Color[] s_pictures =
    [
        new(0.55f, 0.78f, 0.98f),
        new(0.70f, 0.90f, 0.62f),
        new(0.98f, 0.80f, 0.50f),
        new(0.86f, 0.70f, 0.96f),
    ];

    private readonly SceneObject _root;
    private readonly UIText _title;
    /// <summary>
    /// Null except on a full-window ad.
    /// </summary>
    private readonly UIText? _countdown;
    /// <summary>
    /// Set only for a rewarded video; ShowProgress also reads its presence as the sign to count
    /// towards the reward instead of the close delay.
    /// </summary>
    private readonly UIText? _reward;
    private readonly UIImage _picture;

    private EXTypeADView(SceneObject root, UIImage picture, UIText title, UIText? countdown, UIText? reward, UIButton? close, UIButton body)
    {
        _root = root;
        _picture = picture;
        _title = title;
        _countdown = countdown;
        _reward = reward;
        CloseButton = close;
        Body = body;
    }

    /// <summary>The close button of a full-window ad; hidden until allowed.</summary>
    public UIButton? CloseButton { get; }

    /// <summary>The ad's clickable surface.</summary>
    public UIButton Body { get; }

    /// <summary>The view's root object.</summary>
    public SceneObject Root => _root;

    /// <summary>The view is still on screen.</summary>
    public bool IsLive => _root.IsLive();

    /// <summary>A full-window ad of <paramref name="kind"/> for unit <paramref name="unitId"/> on <paramref name="parent"/>.</summary>
    public static EXTypeADView FullWindow(Transform parent, ADType kind, string unitId, int creative)
    {
        // Anchors at opposite corners with zero extra size stretch the root over its whole parent.
        var root = Rect("EXTypeAD " + kind, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Image(root, s_shade);
        // The button sits on the root, not the card, so the shaded margin belongs to the clickable
        // surface too.
        var body = root.AddComponent<UIButton>();
        var card = Rect("Card", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(900f, 1300f), Vector2.Zero);
        Image(card, s_card);
        // The offset runs from the card's top edge to the picture's centre: 360 less half of 620
        // leaves a 50 unit margin above it.
        var picture = Image(Rect("Picture", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(820f, 620f), new Vector2(0f, -360f)), s_pictures[creative % s_pictures.Length]);
        Text(picture.Owner.Transform, "SANDBOX AD", 96f, s_ink, new Vector2(0.5f), new Vector2(800f, 140f), Vector2.Zero);
        var title = Text(card.Transform, Title(kind, unitId, creative), 40f, s_ink, new Vector2(0.5f, 1f), new Vector2(840f, 80f), new Vector2(0f, -740f));
        var countdown = Text(card.Transform, "", 56f, s_ink, new Vector2(0.5f, 1f), new Vector2(840f, 80f), new Vector2(0f, -860f));
        var reward = kind == ADType.RewardedVideo
            ? Text(card.Transform, "", 52f, new Color(0.20f, 0.55f, 0.30f), new Vector2(0.5f, 1f), new Vector2(840f, 80f), new Vector2(0f, -970f))
            : null;
        var closeObj = Rect("Close", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 140f), new Vector2(0f, 130f));
        var closeImage = Image(closeObj, s_button);
        Text(closeObj.Transform, "Close", 60f, s_card, new Vector2(0.5f), new Vector2(400f, 120f), Vector2.Zero);
        var close = closeObj.AddComponent<UIButton>();
        close.TargetGraphic = closeImage;
        // Stays inactive until ShowProgress sees the close delay reached.
        closeObj.SetActive(false);
        return new EXTypeADView(root, picture, title, countdown, reward, close, body);
    }

    /// <summary>A banner strip along the bottom edge of <paramref name="parent"/>.</summary>
    public static EXTypeADView Banner(Transform parent, string unitId, int creative)
    {
        // The anchors span the parent's width, so only the height of 150 is added; lifting the
        // centred pivot by half of that, 75, rests the strip on the bottom edge.
        var root = Rect("EXTypeAD Banner", parent, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 150f), new Vector2(0f, 75f));
        var picture = Image(root, s_pictures[creative % s_pictures.Length]);
        var body = root.AddComponent<UIButton>();
        body.TargetGraphic = picture;
        var title = Text(root.Transform, Title(ADType.Banner, unitId, creative), 46f, s_ink, new Vector2(0.5f), new Vector2(1000f, 120f), Vector2.Zero);
        return new EXTypeADView(root, picture, title, null, null, null, body);
    }

    /// <summary>A native card under <paramref name="parent"/>, centred on it.</summary>
    public static EXTypeADView Native(Transform parent, string unitId, int creative)
    {
        var root = Rect("EXTypeAD Native", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(640f, 240f), Vector2.Zero);
        Image(root, s_card);
        var body = root.AddComponent<UIButton>();
        var picture = Image(Rect("Picture", root.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(200f, 200f), new Vector2(120f, 0f)), s_pictures[creative % s_pictures.Length]);
        // Centred 100 right of the middle, the 380 wide box starts 230 from the card's left edge,
        // just clear of the picture, which ends at 220.
        var title = Text(root.Transform, Title(ADType.Native, unitId, creative), 30f, s_ink, new Vector2(0.5f), new Vector2(380f, 200f), new Vector2(100f, 0f));
        return new EXTypeADView(root, picture, title, null, null, null, body);
    }

    /// <summary>Shows creative number <paramref name="creative"/> (a banner's or native card's refresh).</summary>
    public void ShowCreative(ADType kind, string unitId, int creative)
    {
        // Recolours the existing objects, so the layout and Body stay the same; kind affects only
        // the title text.
        _picture.Color = s_pictures[creative % s_pictures.Length];
        _title.Text = Title(kind, unitId, creative);
    }

    /// <summary>Updates the countdown, the reward line and the close button of a full-window ad.</summary>
    public void ShowProgress(float watched, float rewardSeconds, float closeDelay, bool rewarded)
    {
        if (_countdown is not null)
        {
            // Rounded up for display: a close delay of 5 with 3.2 watched leaves 1.8 and shows "2
            // s"; at zero the text goes blank.
            var left = MathF.Max(0f, (_reward is null ? closeDelay : rewardSeconds) - watched);
            _countdown.Text = left > 0f ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Ceiling(left):0} s") : "";
        }
        // The caller decides whether the reward is earned; it is not worked out from the watched
        // time here.
        if (_reward is not null)
            _reward.Text = rewarded ? "Reward earned" : "Watch to the end for the reward";
        // Works one way: once shown, the button is not hidden again, even if a later call passes a
        // smaller watched time.
        if (CloseButton is not null && watched >= closeDelay && !CloseButton.Owner.ActiveSelf)
            CloseButton.Owner.SetActive(true);
    }

    /// <summary>Takes the view off the screen.</summary>
    public void Destroy()
    {
        // The check lets Destroy be called again after the root has gone.
        if (_root.IsLive())
            SceneObject.Destroy(_root);
    }

    /// <summary>
    /// Creative numbers count from zero but are displayed from one, so creative 0 reads "#1".
    /// </summary>
    private static string Title(ADType kind, string unitId, int creative) =>
        string.Create(CultureInfo.InvariantCulture, $"{kind} · {unitId} · #{creative + 1}");

    /// <summary>
    /// With equal anchors, size is the object's own size; where they differ, it is added to the
    /// span between them. The pivot is always the centre, so position places the middle.
    /// </summary>
    private static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private static UIImage Image(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    private static UIText Text(Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var obj = Rect("Text", parent, anchor, anchor, box, position);
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlign.Center;
        // Labels let pointer hits through, so a click on the text reaches the button behind it.
        label.RaycastTarget = false;
        return label;
    }
}
