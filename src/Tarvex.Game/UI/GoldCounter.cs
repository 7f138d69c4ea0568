using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>Shows the gold balance, counting to each new value from the number on screen.</summary>
public class GoldCounter : Singleton<GoldCounter>
{
    private const string TweenId = "GoldCounter";
    private const float CountTime = 0.5f;

    internal Text valueText = null!;
    internal RectTransform coinsTarget = null!;

    // A count shows at most this many steps after its first number: every number of a short count, evenly spaced
    // numbers of a long one.
    private const int MaxSteps = 64;

    private int shownValue;

    // PERF: the numbers a count shows, written when it starts (the frame that pays the gold), so the frames that
    // count, a battle's first ones among them, build no strings.
    private readonly string[] steps = new string[MaxSteps + 1];
    private int countFrom;
    private int countTo;
    private int stepCount;

    // PERF: the count's getter and setter, made once.
    private Func<int>? readShown;
    private Action<int>? writeShown;

    /// <summary>Where flying coins end: the x and y of the gold icon's world position.</summary>
    public Vector2 GoldIconPosition
    {
        get
        {
            var p = coinsTarget.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnActivated()
    {
        valueText.Value = Format(SavestateHolder.GetIntKey(SavestateType.Gold));
    }

    public void ChangeValue(int newValue)
    {
        if (!int.TryParse(valueText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var current))
        {
            valueText.Value = Format(newValue);
            return;
        }
        // The count in progress stops where it stands, so the next one starts from the number on screen.
        World.Tweens.KillById(TweenId);
        shownValue = current;
        PrepareSteps(current, newValue);
        World.Tweens.Int(this, readShown ??= () => shownValue, writeShown ??= Show, newValue, CountTime)
            .SetEase(Ease.Linear)
            .SetId(TweenId);
    }

    private void PrepareSteps(int from, int to)
    {
        countFrom = from;
        countTo = to;
        stepCount = (int)Math.Min(Math.Abs((long)to - from), MaxSteps);
        for (var k = 0; k <= stepCount; k++) steps[k] = Format(StepValue(k));
    }

    private int StepValue(int k) => stepCount == 0 ? countTo : (int)(countFrom + ((long)countTo - countFrom) * k / stepCount);

    private void Show(int value)
    {
        shownValue = value;
        var span = (long)countTo - countFrom;
        var k = span == 0 ? 0 : (int)Math.Clamp(Math.Round(((long)value - countFrom) * (double)stepCount / span), 0, stepCount);
        valueText.Value = steps[k];
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
