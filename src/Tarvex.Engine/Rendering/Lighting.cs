using System.Numerics;

namespace Tarvex.Engine;

/// <summary>The world's light: one sun, a sky ambient, distance fog and the background colour.</summary>
public sealed class Lighting
{
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>The lighting of a world, made with casual daylight defaults on first use.</summary>
    public static Lighting For(World world) => world.GetService(static _ => new Lighting());

    /// <summary>The way sunlight travels (pointing from the sun down into the scene), always of unit length.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : sunDirection;
    }

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color FogColor { get; set; } = new(0.62f, 0.8f, 0.95f);

    /// <summary>Exponential fog density per world unit; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.004f;

    public Color BackgroundColor { get; set; } = new(0.62f, 0.8f, 0.95f);

    /// <summary>How dark a blob shadow is at its centre, 0 to 1.</summary>
    public float ShadowStrength { get; set; } = 0.35f;
}
