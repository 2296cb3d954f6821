using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Reactive;
using Game.Flow;
using Game.Props;
using OxBasic.UI;
using Game.Springs;
using R3;

namespace Game.Runners;

/// <summary>
/// A runner that moves only by bouncing. Its spring shape places spring objects around the spring centre and
/// sets a forward and an up force; every landing plays a short squash whose low point clears the velocity and
/// pushes the runner along its own forward and up axes. The race runs along world z to the finish object.
/// </summary>
public abstract class InputBase : ScriptComponent
{
    /// <summary>The character model; it dips during the squash.</summary>
    public SceneObject? personObj;

    /// <summary>The runner's capsule; its radius sizes the ground probe.</summary>
    public CapsuleCollider? capsuleCollider;

    /// <summary>Parent of the spring objects, origin of the shape layout and pivot of the squash.</summary>
    public SceneObject? springCentreObj;

    /// <summary>The runner's animation wrapper.</summary>
    public CharacterAnim? characterAnim;

    /// <summary>World length of a spring point whose highRatio is 1.</summary>
    public float springHighScope = 1f;

    /// <summary>The runner's rigid body, taken at set-up.</summary>
    public RigidBody? myRigidBody;

    /// <summary>Transform of the level's finish object.</summary>
    public Transform? targetPos;

    /// <summary>Z distance from the runner's start to the finish line.</summary>
    public float maxDistance;

    /// <summary>The spring objects now attached, in shape order.</summary>
    public List<SceneObject> springObjs = new();

    /// <summary>Forward force of the next bounce; stored unclamped, clamped at the bounce.</summary>
    public float forwardForce;

    /// <summary>Up force of the next bounce; stored unclamped, clamped at the bounce.</summary>
    public float upForce;

    /// <summary>The game panel, found when the race starts.</summary>
    public UIBase? uiGamePanel;

    /// <summary>True once the runner has reached the finish line.</summary>
    public bool isFinish;

    /// <summary>True while a landing squash plays; no ground contact is taken meanwhile.</summary>
    public bool isPlayingCollisionAnim;

    /// <summary>One-slot result buffer of the ground probe, reused every physics step.</summary>
    public Collider[] colliders = Array.Empty<Collider>();

    private int _groundMask;
    private LandingSquash _squash;
    private BounceSurface? _surface;

    /// <summary>The tuning asset.</summary>
    public GameData? gameData => GameDataManager.instance.gameData;

    protected GameManager gameManager => GameManager.instance;

    /// <summary>Set-up before the first frame; a subclass runs this first.</summary>
    public virtual void SetUp()
    {
        colliders = new Collider[1];
        _groundMask = ~(1 << Layers.GetOrAdd("Character"));
        myRigidBody = GetComponent<RigidBody>();
        if (myRigidBody != null)
            myRigidBody.IsKinematic = true;
        springObjs = new List<SceneObject>();
        gameManager.gameState.Where(state => state == GameState.Playing)
            .Subscribe(this, static (_, self) => self.OnRaceStarted()).AddTo(this);
        var finish = gameManager.gameScene?.overObj;
        targetPos = finish != null ? finish.Transform : null;
        maxDistance = targetPos is null ? 0f : targetPos.Position.Z - Transform.Position.Z;
    }

    /// <summary>Replaces the springs and forces by a spring shape; the list is used only during the call.</summary>
    public virtual void UpdateSpringData(IReadOnlyList<SpringPointData> springPointDatas, float forwardForceCoefficient, float upForceCoefficient)
    {
        var pool = SpringManager.instance;
        foreach (var spring in springObjs)
            pool.Recycle(spring);
        springObjs.Clear();
        if (gameData is { } data)
        {
            upForce = data.upMaxForce * upForceCoefficient;
            forwardForce = data.forwardMaxForce * forwardForceCoefficient;
        }
        if (springCentreObj == null)
            return;
        var centre = springCentreObj.Transform;
        for (var i = 0; i < springPointDatas.Count - 1; i++)
        {
            var spring = pool.GetSpringObj();
            if (spring is null)
                break;
            var from = LayoutPoint(centre, springPointDatas[i]);
            var to = LayoutPoint(centre, springPointDatas[i + 1]);
            spring.Transform.Position = from;
            spring.Transform.LookAt(to);
            spring.Transform.SetParent(centre);
            // Only the first set changes anything; skipping the others keeps the cost linear in the points,
            // since every set dirties all the springs already under the centre.
            if (centre.LocalScale != Vector3.One)
                centre.LocalScale = Vector3.One;
            springObjs.Add(spring);
        }
    }

    /// <summary>Receives the race progress, 0 at the start line to 1 at the finish line, every physics step of the race.</summary>
    protected virtual void UpdateUISlider(float value)
    {
    }

    /// <summary>Runs when a landing starts the squash; the player's runner makes its landing sound here.</summary>
    protected virtual void Landed()
    {
    }

    /// <summary>Runs once, in the physics step in which the runner reaches the finish line.</summary>
    protected virtual void CompleteTarget()
    {
        isFinish = true;
        gameManager.finishCount.Value += 1;
        characterAnim?.PlayAnimation(gameManager.finishCount.Value == 1 ? CharacterAnimState.Win : CharacterAnimState.Lose);
    }

    protected sealed override void OnFirstFrame() => SetUp();

    protected sealed override void OnPhysicsStep()
    {
        // The squash runs on the physics step, so a bounce comes after the same number of steps at any frame
        // rate; it plays out after the finish too, so that the runner ends upright.
        AdvanceSquash();
        if (isFinish || gameManager.gameState.Value != GameState.Playing)
            return;
        // A racing runner never sleeps: the physics engine would otherwise leave one that came to rest off the
        // ground (wedged by a moving prop that has since turned away) hanging there for the rest of the race.
        if (myRigidBody is { IsSleeping: true, IsKinematic: false })
            myRigidBody.Velocity = myRigidBody.Velocity;
        DetectGround();
        if (targetPos is null)
            return;
        var finishZ = targetPos.Position.Z;
        var z = Transform.Position.Z;
        if (z >= finishZ)
            CompleteTarget();
        UpdateUISlider(maxDistance > 0f ? 1f - Clamp(finishZ - z, 0f, maxDistance) / maxDistance : 1f);
    }

    /// <summary>Where a spring point lands: right of the stroke's centre is ahead along +z, above is above.</summary>
    private Vector3 LayoutPoint(Transform centre, SpringPointData point)
    {
        var v = point.vectorNormalized;
        return centre.Position + new Vector3(-v.Z, v.Y, v.X) * (point.highRatio * springHighScope);
    }

    private void DetectGround()
    {
        if (capsuleCollider == null)
            return;
        var r = capsuleCollider.Radius;
        var centre = Transform.Position + new Vector3(0f, 0.81f * r, 0f);
        var hits = Physics.OverlapSphere(centre, 0.9f * r, colliders, _groundMask);
        if (hits > 0 && !isPlayingCollisionAnim)
        {
            // The piece landed on shapes the bounce it gives (a pad, a belt, rough ground, a tile that gives way).
            _surface = colliders[0] is { } ground ? ground.GetComponent<BounceSurface>() : null;
            _surface?.Landed(this);
            PlayLandingSquash();
        }
    }

    private void PlayLandingSquash()
    {
        if (personObj == null || springCentreObj == null)
            return;
        isPlayingCollisionAnim = true;
        Landed();
        _squash.Start(personObj.Transform, springCentreObj.Transform);
    }

    /// <summary>Moves a squash in progress on by one physics step; at its low point the runner bounces.</summary>
    private void AdvanceSquash()
    {
        if (!_squash.Running)
            return;
        if (personObj == null || springCentreObj == null)
        {
            _squash.Stop();
            isPlayingCollisionAnim = false;
            return;
        }
        switch (_squash.Advance(personObj.Transform, springCentreObj.Transform, Clock.FixedDeltaTime))
        {
            case LandingSquash.Event.LowPoint:
                Bounce();
                break;
            case LandingSquash.Event.Done:
                isPlayingCollisionAnim = false;
                break;
        }
    }

    /// <summary>The low point of the squash: the bounce, then a random movement animation.</summary>
    private void Bounce()
    {
        AddForce();
        PlayAnim();
    }

    private void AddForce()
    {
        if (myRigidBody == null || gameData is not { } data)
            return;
        myRigidBody.Velocity = Vector3.Zero;
        forwardForce = Clamp(forwardForce, data.forwardMinForce, data.forwardMaxForce);
        upForce = Clamp(upForce, data.upMinForce, data.upMaxForce);
        var forward = forwardForce;
        var up = upForce;
        _surface?.Bounce(this, ref forward, ref up);
        myRigidBody.AddForce(Transform.Forward * forward, ForceMode.Force);
        myRigidBody.AddForce(Transform.Up * up, ForceMode.Force);
    }

    private void PlayAnim() => characterAnim?.PlayRandomAnimation();

    private void OnRaceStarted()
    {
        if (myRigidBody != null)
            myRigidBody.IsKinematic = false;
        uiGamePanel = gameManager.gameMain.UIMgr.GetUIByPath(Const.UIGamePanel);
    }

    /// <summary>Clamps without the ordering check of Math.Clamp: authored limits in the wrong order must not throw.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
