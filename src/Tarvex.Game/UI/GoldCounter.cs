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

    private int shownValue;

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
        World.Tweens.Int(this, readShown ??= () => shownValue, writeShown ??= Show, newValue, CountTime)
            .SetEase(Ease.Linear)
            .SetId(TweenId);
    }

    private void Show(int value)
    {
        shownValue = value;
        valueText.Value = Format(value);
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
