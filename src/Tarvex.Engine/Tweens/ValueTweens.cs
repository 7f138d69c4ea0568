namespace Tarvex.Engine;

// Tweens of a value reached through a getter and a setter (fades, counters, material values).
internal sealed class FloatTween(TweenRunner runner, object? target, Func<float> getter, Action<float> setter, float to, float duration)
    : Tween(runner, target, duration)
{
    private float from;

    internal override void Begin() => from = getter();

    internal override void Apply(float eased) => setter(eased >= 1f ? to : from + (to - from) * eased);
}

internal sealed class IntTween(TweenRunner runner, object? target, Func<int> getter, Action<int> setter, int to, float duration)
    : Tween(runner, target, duration)
{
    private int from;

    internal override void Begin() => from = getter();

    // Rounded to the nearest whole number; long arithmetic so that a count across the whole int range cannot overflow.
    internal override void Apply(float eased)
    {
        if (eased >= 1f)
        {
            setter(to);
            return;
        }
        var value = Math.Round(from + ((long)to - from) * (double)eased, MidpointRounding.AwayFromZero);
        setter((int)Math.Clamp(value, int.MinValue, int.MaxValue));
    }
}
