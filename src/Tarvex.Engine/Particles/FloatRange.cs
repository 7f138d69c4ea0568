namespace Tarvex.Engine;

/// <summary>A value drawn uniformly between two bounds (both included) for every new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value)
    {
    }

    public float Draw(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
