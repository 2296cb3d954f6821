using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Demo;

/// <summary>
/// Keeps a rigid body bouncing on an invisible spring: while the ground is closer below it than the spring's
/// rest length, a force proportional to the compression pushes it up; on leaving the spring it is topped up
/// to the take-off speed so every bounce is as high. Each landing puffs dust; a line draws the coil.
/// </summary>
public sealed class SpringBounce : ScriptComponent
{
    private const int CoilPoints = 25;
    private readonly Vector3[] _coil = new Vector3[CoilPoints];
    private RigidBody? _body;
    private bool _onSpring;
    private float _groundY;

    /// <summary>Distance from the body's origin down to where the spring leaves it.</summary>
    public float FootOffset { get; set; } = 0.6f;

    /// <summary>Spring length at rest, in world units.</summary>
    public float RestLength { get; set; } = 0.9f;

    /// <summary>Push per unit of compression, per kilogram of mass.</summary>
    public float Stiffness { get; set; } = 160f;

    /// <summary>Upward speed the body leaves the spring with.</summary>
    public float TakeoffSpeed { get; set; } = 6f;

    /// <summary>Layers the spring stands on.</summary>
    public int GroundMask { get; set; } = Physics.AllLayers;

    public LineRenderer? Coil { get; set; }

    public ParticleSystem? Dust { get; set; }

    /// <summary>Times the spring touched the ground.</summary>
    public int Landings { get; private set; }

    /// <summary>Highest the body's origin has been.</summary>
    public float HighestPoint { get; private set; } = float.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        _body = Owner.GetComponent<RigidBody>();
        _groundY = Transform.Position.Y - FootOffset - RestLength;
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null)
            return;
        var foot = Transform.Position - new Vector3(0f, FootOffset, 0f);
        HighestPoint = MathF.Max(HighestPoint, Transform.Position.Y);
        var gap = float.PositiveInfinity;
        if (Physics.Raycast(foot, -Vector3.UnitY, RestLength + 5f, out var hit, GroundMask))
        {
            gap = hit.Distance;
            _groundY = hit.Point.Y;
        }

        if (gap < RestLength)
        {
            if (!_onSpring)
                Land();
            _onSpring = true;
            _body.AddForce(new Vector3(0f, Stiffness * (RestLength - gap) * _body.Mass, 0f));
        }
        else if (_onSpring)
        {
            _onSpring = false;
            var v = _body.Velocity;
            if (v.Y < TakeoffSpeed)
                _body.Velocity = v with { Y = TakeoffSpeed };
        }
    }

    protected override void OnLateFrame()
    {
        if (Coil is null)
            return;
        var top = Transform.Position - new Vector3(0f, FootOffset, 0f);
        var bottom = new Vector3(top.X, MathF.Min(_groundY, top.Y), top.Z);
        // Stretched to its rest length at most, so the coil hangs below the body in the air.
        bottom.Y = MathF.Max(bottom.Y, top.Y - RestLength);
        const float turns = 4f, radius = 0.22f;
        for (var i = 0; i < CoilPoints; i++)
        {
            var t = i / (float)(CoilPoints - 1);
            var angle = t * turns * 2f * MathF.PI;
            var centre = Vector3.Lerp(top, bottom, t);
            _coil[i] = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }
        Coil.SetPositions(_coil);
    }

    private void Land()
    {
        Landings++;
        if (Dust is null)
            return;
        Dust.Transform.Position = new Vector3(Transform.Position.X, _groundY + 0.05f, Transform.Position.Z);
        Dust.Stop();
        Dust.Clear();
        Dust.Play();
    }
}
