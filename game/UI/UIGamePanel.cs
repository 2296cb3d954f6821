using System.Globalization;
using Engine;
using Engine.Cameras;
using Engine.Reactive;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using Game.Sound;
using OxBasic.UI;
using R3;

namespace Game.UI;

/// <summary>
/// The race's panel: the current and the next level's numbers, the two runners' progress bars, the race's
/// gold rolling up in digit pictures, whether sound is on, and a name tag over each runner's head. It fades in when the race starts
/// and closes at once when the player arrives.
/// </summary>
public sealed class UIGamePanel : UIAnimCanvasGroup
{
    /// <summary>The stored current level's number (set in the template).</summary>
    public UIText? currentLevelText;

    /// <summary>The next level's number (set in the template).</summary>
    public UIText? nextLevelText;

    /// <summary>The player's progress, 0 to 1 (set in the template).</summary>
    public UISlider? playerSlider;

    /// <summary>The AI runner's progress, 0 to 1 (set in the template).</summary>
    public UISlider? aiSlider;

    /// <summary>The banner that says the rival arrived first (set in the template; hidden there).</summary>
    public SceneObject? rivalBanner;

    /// <summary>The banner's button that plays the level again at once (set in the template).</summary>
    public UIButton? retryBtn;

    /// <summary>The race's gold in digit pictures (set in the template).</summary>
    public UINumberX? goldNumber;

    /// <summary>Rolls <see cref="goldNumber"/> up to each new amount (set in the template).</summary>
    public UINumGun? goldGun;

    /// <summary>The "You" tag kept over the player's runner (set in the template).</summary>
    public Transform? playerTag;

    /// <summary>The rival's tag kept over the AI runner (set in the template).</summary>
    public Transform? aiTag;

    /// <summary>Shown while sound is on (set in the template).</summary>
    public SceneObject? soundOnIcon;

    /// <summary>Shown while sound is off (set in the template).</summary>
    public SceneObject? soundOffIcon;

    /// <summary>Keys of the name tags in the screen-follow manager.</summary>
    public const string PlayerTagKey = "tag.player";
    public const string AITagKey = "tag.ai";

    private readonly List<(Transform Tag, Transform Head)> _tags = new();
    private readonly OverlayLayout _layout = new();
    private Camera? _worldCamera;
    private int _shownGold = -1;

    public override UIType UIType => UIType.SceneUI;

    /// <summary>Shows the player's progress, 0 at the start line to 1 at the finish line.</summary>
    public void UpdatePlayerSlider(float value)
    {
        if (playerSlider != null)
            playerSlider.Value = value;
    }

    /// <summary>Shows the AI runner's progress, 0 at the start line to 1 at the finish line.</summary>
    public void UpdateAISlider(float value)
    {
        if (aiSlider != null)
            aiSlider.Value = value;
    }

    protected override void OnFirstFrame()
    {
        SetAlpha(0f);
        PlayAnim(1f, 0.4f, null, 0f);
        // The stored numbers keep counting when the level templates cycle.
        var level = PlayerPrefsManager.currentLevel.value;
        if (currentLevelText != null)
            currentLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null)
            nextLevelText.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        GameManager.instance.gameState
            .Where(state => state == GameState.GameFinish)
            .Subscribe(this, static (_, self) => self.Close())
            .AddTo(this);
        PlayerPrefsManager.increaseGold.reactiveProperty
            .Subscribe(this, static (gold, self) => self.ShowGold(gold))
            .AddTo(this);
        FollowRunners();
        BuildLayout();
        // The race goes on to the player's arrival, but the player learns at once that the rival won.
        GameManager.instance.finishCount
            .Where(count => count > 0)
            .Subscribe(this, static (_, self) => self.ShowRivalArrived())
            .AddTo(this);
        retryBtn?.OnClick.AddListener(OnRetryBtn);
        GameSounds.SoundOnChanged += ShowSound;
        ShowSound(GameSounds.SoundOn);
    }

    private void ShowSound(bool on)
    {
        if (soundOnIcon.IsLive())
            soundOnIcon.SetActive(on);
        if (soundOffIcon.IsLive())
            soundOffIcon.SetActive(!on);
    }

    /// <summary>Ends the race early and plays the same level again, without the result panel.</summary>
    public void OnRetryBtn()
    {
        var manager = GameManager.instance;
        if (manager.gameState.Value != GameState.Playing)
            return;
        manager.SwitchLevel();
    }

    private void ShowRivalArrived()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing || rivalBanner == null || rivalBanner.ActiveSelf)
            return;
        rivalBanner.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        GameSounds.SoundOnChanged -= ShowSound;
        // The follow manager outlives the panel; its tags must not point at destroyed objects.
        if (HUDMgr.Exists)
        {
            HUDMgr.Instance.Remove(PlayerTagKey);
            HUDMgr.Instance.Remove(AITagKey);
        }
        base.OnDestroyed();
    }

    /// <summary>Shows the first amount at once and rolls up (or down) to each later one.</summary>
    private void ShowGold(int gold)
    {
        if (goldGun == null)
            return;
        var from = _shownGold < 0 ? gold : (int)Math.Max(0L, goldNumber?.Value ?? gold);
        _shownGold = gold;
        goldGun.SetData(from, gold);
        if (from != gold)
            goldGun.GunDong();
    }

    /// <summary>Puts each runner's tag on its head's screen point, through the UI camera.</summary>
    private void FollowRunners()
    {
        var scene = GameManager.instance.gameScene;
        var uiCamera = GameMain.Ins.UIMgr.Canvas?.RootCanvas.Camera;
        var worldCamera = Camera.Main;
        if (scene == null || uiCamera is null || worldCamera is null)
            return;
        var runners = new List<InputBase>();
        scene.Owner.GetComponentsInChildren(runners);
        var hud = HUDMgr.Instance;
        foreach (var runner in runners)
        {
            var (key, tag) = runner is PlayerInput ? (PlayerTagKey, playerTag) : (AITagKey, aiTag);
            if (tag is null)
                continue;
            var head = HeadOf(runner);
            hud.Remove(key);
            hud.Add(key, worldCamera, head, uiCamera, tag);
            _tags.Add((tag, head));
        }
        _worldCamera = worldCamera;
        hud.Follow();
        ShowTagsInView();
    }

    protected override void OnLateFrame()
    {
        // The tags follow first, so the layout pass sees where they are drawn in this frame.
        if (HUDMgr.Exists)
            HUDMgr.Instance.Follow();
        ShowTagsInView();
        _layout.Apply();
    }

    /// <summary>The overlays the layout pass keeps apart: the HUD boxes and the banner stay, the tags and bar labels move.</summary>
    private void BuildLayout()
    {
        _layout.AddFixed(Part("Top"));
        _layout.AddFixed(Part("Gold"));
        _layout.AddFixed(Part("Sound"));
        _layout.AddFixed(rivalBanner != null ? rivalBanner.GetComponent<UIRect>() : null);
        _layout.AddTag(playerTag != null ? Part(playerTag, "Label") : null);
        _layout.AddTag(aiTag != null ? Part(aiTag, "Label") : null);
        _layout.AddBarLabel(Part("Top/PlayerSlider/Label"), Part("Top/PlayerSlider/Handle Area/Handle"));
        _layout.AddBarLabel(Part("Top/AISlider/Label"), Part("Top/AISlider/Handle Area/Handle"));
        _layout.Apply();
    }

    private UIRect? Part(string path) => Part(Transform, path);

    private static UIRect? Part(Transform from, string path) => from.Find(path)?.Owner.GetComponent<UIRect>();

    /// <summary>A tag whose runner is behind the camera or off the screen would hang where it was last put: hide it.</summary>
    private void ShowTagsInView()
    {
        if (!_worldCamera.IsLive())
            return;
        foreach (var (tag, head) in _tags)
        {
            if (!tag.Owner.IsLive())
                continue;
            var inView = head.Owner.IsLive() && InView(_worldCamera.WorldToScreenPoint(head.Position));
            if (tag.Owner.ActiveSelf != inView)
                tag.Owner.SetActive(inView);
        }
    }

    private static bool InView(System.Numerics.Vector3 screen) =>
        screen.Z > 0f && screen.X >= 0f && screen.X <= Screen.Width && screen.Y >= 0f && screen.Y <= Screen.Height;

    private static Transform HeadOf(InputBase runner)
    {
        var person = runner.personObj != null ? runner.personObj.Transform : runner.Transform;
        return FindByName(person, "Head") ?? person;
    }

    private static Transform? FindByName(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Owner.Name == name)
                return child;
            if (FindByName(child, name) is { } found)
                return found;
        }
        return null;
    }
}
