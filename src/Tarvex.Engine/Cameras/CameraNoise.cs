using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Smooth, perlin-like shake of a virtual camera's position (in its own axes) and rotation. Everything scales
/// with <see cref="AmplitudeGain"/>: at 0 the view is exactly still.
/// </summary>
public sealed class CameraNoise : Component
{
    // Far-apart sample offsets so the six channels never move together.
    private static readonly float[] ChannelSeeds = [0f, 31.7f, 67.3f, 103.9f, 149.1f, 191.5f];

    private float time;

    /// <summary>Strength of the shake: 0 is still, 1 is the authored amplitudes.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales how fast the noise moves.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float Frequency { get; set; } = 2f;

    /// <summary>Largest offset along the camera's right, up and forward, in world units.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.15f, 0.15f, 0.05f);

    /// <summary>Largest turn about the camera's x, y and z axes, in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(1f, 1f, 0.5f);

    internal void Advance(float deltaTime) => time += deltaTime * Frequency * FrequencyGain;

    /// <summary>The view shaken by the noise at its current time.</summary>
    public CameraState Apply(in CameraState state)
    {
        var gain = AmplitudeGain;
        if (gain == 0f) return state;
        var p = new Vector3(Sample(0), Sample(1), Sample(2)) * PositionAmplitude * gain;
        var r = new Vector3(Sample(3), Sample(4), Sample(5)) * RotationAmplitude * gain;
        return state with
        {
            Position = state.Position + Vector3.Transform(p, state.Rotation),
            Rotation = Quaternion.Normalize(state.Rotation * MathUtil.FromEulerDegrees(r)),
        };
    }

    private float Sample(int channel)
    {
        var t = time + ChannelSeeds[channel];
        // Two octaves of gradient noise, scaled to about -1..1.
        return (Gradient(t) + 0.5f * Gradient(t * 2.03f + 11.1f)) / 1.5f * 2f;
    }

    /// <summary>1D gradient noise: smooth, zero on every integer, within about -0.5..0.5.</summary>
    private static float Gradient(float t)
    {
        var i = MathF.Floor(t);
        var f = t - i;
        var g0 = Slope((int)i);
        var g1 = Slope((int)i + 1);
        var fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        return g0 * f + (g1 * (f - 1f) - g0 * f) * fade;
    }

    private static float Slope(int lattice)
    {
        unchecked
        {
            var h = (uint)lattice * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }

    protected internal override void OnCreated()
    {
        var vcam = GetComponent<VirtualCamera>();
        if (vcam != null) vcam.Noise = this;
    }
}
