namespace Engine.Rendering;

/// <summary>A number of particles emitted at once, at a time into each cycle of a <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleBurst
{
    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    /// <summary>Seconds from the start of the cycle.</summary>
    public float Time { get; set; }

    public int Count { get; set; }
}
