namespace Engine;

/// <summary>The random sequence of the host that runs the calling code (see <see cref="RandomSource"/>).</summary>
public static class Rng
{
    private static RandomSource R => EngineState.Of.Random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => R.Seed(seed);

    /// <summary>Next raw 32-bit value.</summary>
    public static uint NextUInt() => R.NextUInt();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => R.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => R.Range(min, max);

    /// <summary>An integer in [min, max), or min when max is not above it.</summary>
    public static int Range(int min, int max) => R.Range(min, max);
}
