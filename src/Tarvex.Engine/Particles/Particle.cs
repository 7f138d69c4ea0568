using System.Numerics;

namespace Tarvex.Engine;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>The size now: the start size times the size-over-life curve.</summary>
    public float Size;

    /// <summary>The colour now: the start colour times the colour-over-life gradient.</summary>
    public Color Color;
}
