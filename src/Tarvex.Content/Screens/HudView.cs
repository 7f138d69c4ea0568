using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.Content.Screens;

/// <summary>Shows the level being played and the gold balance, rewriting the gold label only when the balance changes.</summary>
public sealed class HudView : Component
{
    internal Text levelText = null!;
    internal Text goldText = null!;

    // PERF: the last shown balance; the label's text is rebuilt only on change, not every frame.
    private int shownGold = int.MinValue;

    protected override void OnActivated()
    {
        // The level being played; a win raises the saved level, but this round is still the one on screen.
        levelText.Value = "LEVEL " + (SavestateHolder.GetIntKey(SavestateType.Level) + 1);
        RefreshGold();
    }

    protected override void Tick() => RefreshGold();

    private void RefreshGold()
    {
        var gold = SavestateHolder.GetIntKey(SavestateType.Gold);
        if (gold != shownGold)
        {
            shownGold = gold;
            goldText.Value = gold.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
