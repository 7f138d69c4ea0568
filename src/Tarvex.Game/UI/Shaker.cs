using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// A quick side-to-side shake of an interface element, fading out, that puts the element back where it stood.
/// Runs on real time, so it also answers on a paused screen.
/// </summary>
public sealed class Shaker : Component
{
    public const float Seconds = 0.35f;
    public const float Amplitude = 18f;
    private const float Frequency = 14f;

    private RectTransform rect = null!;
    private Vector2 rest;
    private float elapsed = Seconds;

    public bool IsShaking => elapsed < Seconds;

    /// <summary>Shakes the element, adding the shaker to it the first time.</summary>
    public static void Shake(GameObject target)
    {
        var shaker = target.GetComponent<Shaker>() ?? target.AddComponent<Shaker>();
        shaker.Begin();
    }

    protected override void OnCreated() => rect = GetComponent<RectTransform>()!;

    private void Begin()
    {
        // A shake on top of a shake keeps the first rest position, not a displaced one.
        if (!IsShaking) rest = rect.AnchoredPosition;
        elapsed = 0f;
    }

    protected override void Tick()
    {
        if (!IsShaking) return;
        elapsed += World.Clock.UnscaledDeltaTime;
        rect.AnchoredPosition = IsShaking ? rest + new Vector2(Offset(elapsed) * DesktopSettings.For(World).MotionScale, 0f) : rest;
    }

    /// <summary>The sideways offset <paramref name="t"/> seconds into a shake; 0 once it is over.</summary>
    public static float Offset(float t) =>
        t >= Seconds ? 0f : Amplitude * MathF.Sin(2f * MathF.PI * Frequency * t) * (1f - t / Seconds);
}
