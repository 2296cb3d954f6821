using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Flow;
using Game.UI;

namespace Game.Runners;

/// <summary>
/// Watches the player's runner during the race: when it has made no forward progress for
/// <see cref="stuckSeconds"/> (held under a beam, pinned against a wall, down a pit) it puts a hint on the
/// drawing area, "Try a flatter shape!" when something is over its head, else "Try a taller shape!", and takes
/// the hint off once the runner moves on.
/// </summary>
public sealed class StuckWatch : ScriptComponent
{
    public const string FlatterHint = "Try a flatter shape!";
    public const string TallerHint = "Try a taller shape!";

    /// <summary>Game seconds without progress before the hint shows.</summary>
    public float stuckSeconds = 3f;

    /// <summary>Metres along z that count as progress.</summary>
    public float progressMetres = 1f;

    /// <summary>How far above the runner's head a beam counts as holding it down, in metres.</summary>
    public float ceilingReach = 1.5f;

    private InputBase? _runner;
    private float _bestZ;
    private float _still;
    private bool _watching;

    /// <summary>The hint now shown, or null.</summary>
    public string? Hint { get; private set; }

    /// <summary>How many times a hint has been shown this race.</summary>
    public int HintsShown { get; private set; }

    protected override void OnFirstFrame() => _runner = GetComponent<InputBase>();

    protected override void OnPhysicsStep()
    {
        if (_runner == null || _runner.isFinish || GameManager.instance.gameState.Value != GameState.Playing)
        {
            Clear();
            _watching = false;
            return;
        }
        var z = Transform.Position.Z;
        if (!_watching || z > _bestZ + progressMetres)
        {
            _watching = true;
            _bestZ = z;
            _still = 0f;
            Clear();
            return;
        }
        _still += Clock.FixedDeltaTime;
        if (_still >= stuckSeconds && Hint is null)
            Show(HeldDown() ? FlatterHint : TallerHint);
    }

    /// <summary>True when a solid object hangs over the runner's head, close enough to stop its jumps.</summary>
    private bool HeldDown()
    {
        var capsule = _runner!.capsuleCollider;
        var head = Transform.Position + new Vector3(0f, capsule != null ? capsule.Height : 2f, 0f);
        var mask = ~(1 << Layers.GetOrAdd("Character"));
        return Physics.Raycast(head, Vector3.UnitY, ceilingReach, out _, mask, TriggerQuery.Ignore)
            || Physics.Raycast(head + new Vector3(0f, 0f, 0.6f), Vector3.UnitY, ceilingReach, out _, mask, TriggerQuery.Ignore);
    }

    private void Show(string hint)
    {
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
