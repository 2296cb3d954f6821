using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Flow;
using Game.UI;

namespace Game.Runners;

/// <summary>
/// Watches the player's runner during the race in windows of <see cref="windowSeconds"/>: a window in which it
/// kept knocking its head on something above and moved on slowly puts "Draw it flatter!" on the drawing
/// area; a window in which it hardly moved at all (pinned against a wall, down a gap) puts "Draw it taller!"
/// there; a piece that holds it for its shape (a narrow gate: "Draw it narrower!") says which. Each names the
/// change of shape that frees the runner. A window of good progress takes the hint off.
/// </summary>
public sealed class StuckWatch : ScriptComponent
{
    public const string FlatterHint = "Draw it flatter!";
    public const string TallerHint = "Draw it taller!";
    public const string NarrowerHint = "Draw it narrower!";

    /// <summary>Game seconds over which progress is judged.</summary>
    public float windowSeconds = 3f;

    /// <summary>Metres along z in a window below which the runner counts as pinned.</summary>
    public float pinnedMetres = 1f;

    /// <summary>Metres along z in a window below which a runner that keeps knocking its head counts as held down.</summary>
    public float slowMetres = 6f;

    /// <summary>Head knocks in a window that count as held down.</summary>
    public int knocks = 2;

    /// <summary>How close over the runner's head something must be to count as a knock, in metres.</summary>
    public float knockReach = 0.25f;

    private InputBase? _runner;
    private bool _watching;
    private float _windowStartZ;
    private float _elapsed;
    private int _knocks;
    private bool _touching;
    private int _mask;
    private string? _heldBy;

    /// <summary>The hint now shown, or null.</summary>
    public string? Hint { get; private set; }

    /// <summary>How many times a hint has been put up this race.</summary>
    public int HintsShown { get; private set; }

    protected override void OnFirstFrame()
    {
        _runner = GetComponent<InputBase>();
        _mask = ~(1 << Layers.GetOrAdd("Character"));
    }

    protected override void OnPhysicsStep()
    {
        if (_runner == null || _runner.isFinish || GameManager.instance.gameState.Value != GameState.Playing)
        {
            Clear();
            _watching = false;
            return;
        }
        var z = Transform.Position.Z;
        if (!_watching)
        {
            _watching = true;
            StartWindow(z);
            return;
        }
        var touching = HeadTouches();
        if (touching && !_touching)
            _knocks++;
        _touching = touching;
        _elapsed += Clock.FixedDeltaTime;
        if (_elapsed < windowSeconds - 1e-4f)
            return;
        var progress = z - _windowStartZ;
        if (_heldBy is not null && progress < pinnedMetres)
            Show(_heldBy);
        else if (_knocks >= knocks && progress < slowMetres)
            Show(FlatterHint);
        else if (progress < pinnedMetres)
            Show(TallerHint);
        else
            Clear();
        StartWindow(z);
    }

    /// <summary>
    /// Told by a course piece that holds the runner in this window for a reason of shape; if the runner stays
    /// pinned, the window ends with <paramref name="hint"/>, the change that gets it past.
    /// </summary>
    public void HeldBy(string hint) => _heldBy = hint;

    private void StartWindow(float z)
    {
        _windowStartZ = z;
        _elapsed = 0f;
        _knocks = 0;
        _heldBy = null;
    }

    /// <summary>True when something solid is just over the runner's head.</summary>
    private bool HeadTouches()
    {
        var capsule = _runner!.capsuleCollider;
        var head = Transform.Position + new Vector3(0f, capsule != null ? capsule.Height : 2f, 0f);
        return Physics.Raycast(head, Vector3.UnitY, knockReach, out _, _mask, TriggerQuery.Ignore);
    }

    private void Show(string hint)
    {
        if (Hint == hint)
            return;
        Hint = hint;
        HintsShown++;
        Panel()?.ShowStuckHint(hint);
    }

    private void Clear()
    {
        if (Hint is null)
            return;
        Hint = null;
        Panel()?.HideStuckHint();
    }

    private static UIGamePlayerInputPanel? Panel() =>
        GameMain.Ins.UIMgr.GetUIByPath(Const.UIGamePlayerInputPanel) as UIGamePlayerInputPanel;
}
