using System.Numerics;
using Engine.Logging;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics: the object's world position and rotation follow the body after every
/// physics step, and a transform moved by code is carried to the body before the next step. Colliders on
/// the object and below it (down to another rigid body) make up its shape. The body turns about its object's
/// origin. While disabled or destroyed it is out of the world.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RotationAxes _frozen;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;

    /// <summary>Lightest mass a body may have; below it the inverse mass the solver divides by is no longer finite.</summary>
    public const float MinMass = 1e-6f;

    /// <summary>Heaviest mass a body may have.</summary>
    public const float MaxMass = 1e6f;

    /// <summary>Mass in kilograms, from <see cref="MinMass"/> to <see cref="MaxMass"/>.</summary>
    [Limit(MinMass, MaxMass)]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < MinMass || value > MaxMass)
            {
                EngineLog.Error($"{this}: mass {value} ignored, it must be from {MinMass} to {MaxMass}.");
                return;
            }
            _mass = value;
            Body?.UpdateMass();
        }
    }

    /// <summary>
    /// Linear drag per second, applied each physics step as v ← v·(1 − min(Drag·dt, 1)).
    /// </summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!ValidDrag(value, nameof(Drag)))
                return;
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, applied each step as ω ← ω·(1 − min(AngularDrag·dt, 1)).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!ValidDrag(value, nameof(AngularDrag)))
                return;
            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter is { } body)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is not moved by forces, gravity or contacts: only by code and by its own velocity.
    /// Making a body kinematic stops it; making it dynamic again lets it fall from where it is.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            if (Jitter is not { } body)
                return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
            body.SetActivationState(true);
        }
    }

    /// <summary>World axes the body may not turn about.</summary>
    public RotationAxes FreezeRotation
    {
        get => _frozen;
        set
        {
            _frozen = value & RotationAxes.All;
            if (Jitter is { } body)
                body.AllowedMotion = AllowedMotion(_frozen);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Jitter?.Velocity.ToEngine() ?? _velocity;
        set
        {
            if (!Finite(value, nameof(Velocity)))
                return;
            _velocity = value;
            if (Jitter is { } body)
            {
                body.Velocity = value.ToJitter();
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter?.AngularVelocity.ToEngine() ?? _angularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity)))
                return;
            _angularVelocity = value;
            if (Jitter is { } body)
            {
                body.AngularVelocity = value.ToJitter();
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the body is in the world and asleep (at rest, not simulated until woken).</summary>
    public bool IsSleeping => Jitter is { IsActive: false };

    /// <summary>
    /// Pushes the body through its centre. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/>
    /// add up and act over the next physics step only; impulses and velocity changes act at once. Kinematic
    /// bodies and bodies out of the world ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForce)))
            return;
        if (Jitter is not { } body || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                body.Velocity += (force / _mass).ToJitter();
                body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                body.Velocity += force.ToJitter();
                body.SetActivationState(true);
                break;
            default:
                EngineLog.Error($"{this}: unknown force mode {mode}.");
                break;
        }
    }

    /// <summary>The body in the world while active and enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    private JitterBody? Jitter => Body?.Jitter;

    /// <summary>Sets up a new Jitter2 body from this component's settings.</summary>
    internal void Configure(JitterBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = AllowedMotion(_frozen);
        body.Damping = Damping();
        body.Velocity = _velocity.ToJitter();
        body.AngularVelocity = _angularVelocity.ToJitter();
    }

    /// <summary>Turns the forces added since the last step into a velocity change for this step.</summary>
    internal void ApplyPendingForces(JitterBody body, float dt)
    {
        if (_pendingForce == Vector3.Zero && _pendingAcceleration == Vector3.Zero)
            return;
        var change = (_pendingForce / _mass + _pendingAcceleration) * dt;
        _pendingForce = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
        if (_isKinematic)
            return;
        body.Velocity += change.ToJitter();
        body.SetActivationState(true);
    }

    /// <summary>Keeps the velocities when the body leaves the world, so that it goes on when it comes back.</summary>
    internal void RememberVelocities(JitterBody body)
    {
        _velocity = body.Velocity.ToEngine();
        _angularVelocity = body.AngularVelocity.ToEngine();
        _pendingForce = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
    }

    private protected override void WhenEnabled() => PhysicsWorld.Current.AddRigidBody(this);

    private protected override void WhenDisabled() => World?.RemoveRigidBody(this);

    private void ApplyDamping()
    {
        if (Jitter is { } body)
            body.Damping = Damping();
    }

    private (float Linear, float Angular) Damping() =>
        (MathF.Min(_drag * EngineClock.FixedStep, 1f), MathF.Min(_angularDrag * EngineClock.FixedStep, 1f));

    private static MotionAxes AllowedMotion(RotationAxes frozen)
    {
        var allowed = MotionAxes.All;
        if ((frozen & RotationAxes.X) != 0)
            allowed &= ~MotionAxes.AngularX;
        if ((frozen & RotationAxes.Y) != 0)
            allowed &= ~MotionAxes.AngularY;
        if ((frozen & RotationAxes.Z) != 0)
            allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    private bool ValidDrag(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return true;
        EngineLog.Error($"{this}: {what} {value} ignored, it must be zero or more.");
        return false;
    }

    private bool Finite(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value))
            return true;
        EngineLog.Error($"{this}: {what} ignored a non-finite vector {value}.");
        return false;
    }
}
