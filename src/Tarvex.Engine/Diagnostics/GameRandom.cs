namespace Tarvex.Engine;

/// <summary>Seedable random numbers: one seed gives one run.</summary>
public sealed class GameRandom
{
    private readonly Random random;

    public GameRandom(int seed) => random = new Random(seed);

    /// <summary>Uniform integer with min ≤ n &lt; maxExclusive; returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Uniform float with min ≤ x ≤ maxInclusive.</summary>
    public float Range(float min, float maxInclusive)
    {
        // Draw on [0, 1] inclusive so both ends can occur.
        var t = (float)(random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
        return min + (maxInclusive - min) * t;
    }

    public float Value => Range(0f, 1f);
}
