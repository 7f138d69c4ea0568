namespace Tarvex.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>A gentle ease-out; what a tween uses unless told otherwise.</summary>
    OutQuad,
    Linear,
    InSine,
    InOutSine,
    InQuart,

    /// <summary>Draws back a little below the start, then accelerates into the end.</summary>
    InBack,
}

/// <summary>How a looping tween plays each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>The easing curves: each maps progress 0..1 to eased progress, 0 at the start and 1 at the end.</summary>
public static class Easing
{
    // The usual back overshoot: about a 10% dip below the start.
    private const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (values outside are clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutQuad:
            default:
                var u = 1f - t;
                return 1f - u * u;
        }
    }
}
