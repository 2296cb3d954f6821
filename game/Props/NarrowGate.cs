using System.Numerics;
using Engine;
using Game.Flow;
using Engine.Assets;
using Game.Runners;
using Game.Springs;

namespace Game.Props;

/// <summary>
/// A gate across the course whose opening lets through only a shape that is short along the course: a runner
/// whose springs reach over more than <see cref="opening"/> metres from front to back is knocked back from
/// its face, however it jumps, until a narrower stroke reshapes it; the player's stuck watch is told, so the hint
/// asks for a narrower shape. A stroke's width sets that reach (the springs lie where the stroke's points are),
/// so the gate makes width a cost. Like a sinking wall it holds nobody for ever: <see cref="patience"/> seconds
/// after it first knocks a runner back it sinks into the ground, so the wrong shape loses the wait. With a
/// <see cref="headroom"/> it is a low tunnel as well: springs that reach higher from bottom to top are stopped
/// too, so a stroke's height is a cost there ("Draw it flatter!"). It acts on the physics step.
/// </summary>
public sealed class NarrowGate : ScriptComponent
{
    /// <summary>Longest reach of a runner's springs along the course, in metres, that passes.</summary>
    public float opening = 1f;

    /// <summary>Longest reach of a runner's springs from bottom to top, in metres, that passes: a tunnel's roof.</summary>
    public float headroom = 100f;

    /// <summary>How far before the gate's plane a runner is caught, in metres.</summary>
    public float reach = 0.6f;

    /// <summary>Speed back along the course, in metres a second, of a runner knocked back.</summary>
    public float knockBack = 2f;

    /// <summary>Seconds from the first runner it knocks back until the gate gives way.</summary>
    public float patience = 8f;

    /// <summary>Metres a second the gate sinks once it gives way.</summary>
    public float sinkSpeed = 1.5f;

    /// <summary>Height of the gate, in metres: how far it sinks.</summary>
    public float height = 3.6f;

    /// <summary>A shape that passes, which the AI takes when the gate knocks it back (it redraws as a player would).</summary>
    public TextAsset? aiShape;

    private readonly List<InputBase> _runners = new();
    private SpringShapeData? _aiShape;
    private Vector3 _start;
    private float _held;
    private float _sunk;

    /// <summary>True once the gate has given way and no longer stops anybody.</summary>
    public bool GaveWay => _held >= patience;

    protected override void OnFirstFrame()
    {
        Transform.Root.Owner.GetComponentsInChildren(_runners, false);
        _start = Transform.LocalPosition;
        if (aiShape != null)
            _aiShape = SpringShapeData.FromJson(aiShape.Text, aiShape.AssetPath);
    }

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing)
            return;
        if (GaveWay)
        {
            if (_sunk < height)
            {
                _sunk = MathF.Min(height, _sunk + sinkSpeed * Clock.FixedDeltaTime);
                Transform.LocalPosition = _start - new Vector3(0f, _sunk, 0f);
            }
            return;
        }
        var face = Transform.Position.Z;
        var holding = false;
        foreach (var runner in _runners)
        {
            if (runner == null || runner.isFinish || runner.myRigidBody is not { } body)
                continue;
            var z = runner.Transform.Position.Z;
            if (z < face - reach || z > face)
                continue;
            var wide = SpringGeometry.Span(runner) > opening;
            if (!wide && SpringGeometry.Rise(runner) <= headroom)
                continue;
            holding = true;
            runner.Transform.Position = runner.Transform.Position with { Z = face - reach };
            body.Velocity = body.Velocity with { Z = -knockBack };
            runner.GetComponent<StuckWatch>()?.HeldBy(wide ? StuckWatch.NarrowerHint : StuckWatch.FlatterHint);
            if (runner is AIInput && _aiShape is { } shape)
                runner.UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
        }
        // A knocked-back runner is away from the face between its tries: the wait counts from the first knock.
        if (holding || _held > 0f)
            _held += Clock.FixedDeltaTime;
    }
}
