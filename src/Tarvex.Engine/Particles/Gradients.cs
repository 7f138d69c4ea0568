namespace Tarvex.Engine;

/// <summary>A colour over a 0-to-1 span, from two keys (start, end) or three (with a middle key).</summary>
public readonly struct ColorGradient
{
    public ColorGradient(Color start, Color end)
    {
        Start = start;
        Middle = Color.Lerp(start, end, 0.5f);
        End = end;
        MiddleAt = 0.5f;
    }

    public ColorGradient(Color start, Color middle, Color end, float middleAt = 0.5f)
    {
        Start = start;
        Middle = middle;
        End = end;
        MiddleAt = Math.Clamp(middleAt, 1e-4f, 1f - 1e-4f);
    }

    public static ColorGradient Constant(Color color) => new(color, color);

    public Color Start { get; }
    public Color Middle { get; }
    public Color End { get; }
    public float MiddleAt { get; }

    public Color Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        // default(ColorGradient) has every key transparent black and MiddleAt 0: the split below still holds.
        return t <= MiddleAt
            ? Color.Lerp(Start, Middle, MiddleAt > 0f ? t / MiddleAt : 1f)
            : Color.Lerp(Middle, End, (t - MiddleAt) / (1f - MiddleAt));
    }
}

/// <summary>A number over a 0-to-1 span, from two keys (start, end) or three (with a middle key).</summary>
public readonly struct FloatGradient
{
    public FloatGradient(float start, float end)
    {
        Start = start;
        Middle = (start + end) * 0.5f;
        End = end;
        MiddleAt = 0.5f;
    }

    public FloatGradient(float start, float middle, float end, float middleAt = 0.5f)
    {
        Start = start;
        Middle = middle;
        End = end;
        MiddleAt = Math.Clamp(middleAt, 1e-4f, 1f - 1e-4f);
    }

    public static FloatGradient Constant(float value) => new(value, value);

    public float Start { get; }
    public float Middle { get; }
    public float End { get; }
    public float MiddleAt { get; }

    public float Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        return t <= MiddleAt
            ? MathUtil.LerpUnclamped(Start, Middle, MiddleAt > 0f ? t / MiddleAt : 1f)
            : MathUtil.LerpUnclamped(Middle, End, (t - MiddleAt) / (1f - MiddleAt));
    }
}
