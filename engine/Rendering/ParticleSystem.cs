using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU every frame on game time, in world space. A cycle lasts
/// <see cref="Duration"/> seconds and repeats when <see cref="Looping"/>; during it particles come at
/// <see cref="RateOverTime"/> a second and in <see cref="Bursts"/>. Each particle moves from its emission
/// point at <see cref="StartSpeed"/>, falls with <see cref="GravityModifier"/> times gravity, fades from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and dies after <see cref="Lifetime"/> seconds.
/// Disabling the system (or deactivating its object) stops and clears it; enabling it again starts it
/// from the beginning when <see cref="PlayOnEnable"/> is set. Random choices come from <see cref="Rng"/>.
/// </summary>
public sealed class ParticleSystem : ScriptComponent
{
    /// <summary>Gravity that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const float MinDuration = 0.001f;
    private const float DegToRad = MathF.PI / 180f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _emitting;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing each time the system becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 5f;

    /// <summary>Speed of a new particle along its emission direction, in world units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of a particle in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; the colour moves linearly from <see cref="StartColor"/> over the particle's life.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Share of <see cref="Gravity"/> that pulls the particles; 0 for none.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted per second of the cycle.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = new();

    public EmitShape Shape { get; set; } = EmitShape.Sphere;

    /// <summary>Radius of the emitting sphere, or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>
    /// Disables the system once it neither emits nor shows a particle, so that a finished one-shot leaves the
    /// draw list instead of staying in it for the rest of the scene.
    /// </summary>
    public bool DisableWhenDone { get; set; }

    /// <summary>True while the system emits: from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while the system emits or any particle is still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a new cycle from its beginning; does nothing while already playing. Live particles stay.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Makes room for <see cref="MaxParticles"/> particles now, so that emitting later allocates nothing.</summary>
    public void ReserveParticles() => EnsureCapacity(Math.Max(0, MaxParticles));

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    internal void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        UpdateParticles(deltaTime);
        if (_emitting)
            EmitOver(deltaTime);
    }

    protected internal override void OnEnabled()
    {
        RenderRegistry.ParticleSystems.Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Clear();
        RenderRegistry.ParticleSystems.Remove(this);
    }

    protected internal override void OnFrame()
    {
        Simulate(Clock.DeltaTime);
        if (DisableWhenDone && !IsAlive)
            Enabled = false;
    }

    private void UpdateParticles(float dt)
    {
        var pull = Gravity * (GravityModifier * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing, so the last particle fills the gap.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
        }
    }

    /// <summary>Emits what falls in the next <paramref name="dt"/> seconds of the cycle, wrapping or ending cycles as needed.</summary>
    private void EmitOver(float dt)
    {
        var duration = MathF.Max(Duration, MinDuration);
        var remaining = dt;
        // A frame is at most a third of a second, so even the shortest cycle wraps a bounded number of times.
        for (var guard = 0; guard < 1000 && _emitting && remaining > 0f; guard++)
        {
            var left = duration - _cycleTime;
            var span = MathF.Min(remaining, left);
            EmitInterval(_cycleTime, _cycleTime + span, span);
            remaining -= span;
            _cycleTime = span >= left ? duration : _cycleTime + span;
            if (_cycleTime < duration)
                continue;
            if (Looping)
                _cycleTime = 0f;
            else
                _emitting = false;
        }
    }

    private void EmitInterval(float start, float end, float span)
    {
        _rateCarry += MathF.Max(0f, RateOverTime) * span;
        var count = (int)_rateCarry;
        _rateCarry -= count;
        var bursts = Bursts;
        for (var i = 0; bursts is not null && i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst is not null && burst.Time >= start && burst.Time < end)
                count += Math.Max(0, burst.Count);
        }
        if (count > 0)
            Emit(count);
    }

    private void Emit(int count)
    {
        var room = Math.Max(0, MaxParticles) - _count;
        count = Math.Min(count, room);
        if (count <= 0)
            return;
        EnsureCapacity(_count + count);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            var (offset, direction) = Shape == EmitShape.Cone ? ConePoint(rotation) : SpherePoint();
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = direction * StartSpeed,
                Size = StartSize,
                Color = StartColor,
                Age = 0f,
                Lifetime = Lifetime,
            };
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
            return;
        var size = Math.Max(needed, Math.Max(16, _particles.Length * 2));
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, MaxParticles)));
    }

    private (Vector3 Offset, Vector3 Direction) SpherePoint()
    {
        var direction = RandomDirection();
        return (direction * (ShapeRadius * Rng.Value), direction);
    }

    private (Vector3 Offset, Vector3 Direction) ConePoint(Quaternion rotation)
    {
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * DegToRad);
        var cos = Rng.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Rng.Range(0f, MathF.Tau);
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var radius = ShapeRadius * MathF.Sqrt(Rng.Value);
        var psi = Rng.Range(0f, MathF.Tau);
        var disc = new Vector3(radius * MathF.Cos(psi), radius * MathF.Sin(psi), 0f);
        return (Vector3.Transform(disc, rotation), Vector3.Transform(local, rotation));
    }

    private static Vector3 RandomDirection()
    {
        var z = Rng.Range(-1f, 1f);
        var phi = Rng.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
