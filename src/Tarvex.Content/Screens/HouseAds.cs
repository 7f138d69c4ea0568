using Tarvex.Content.Army;
using Tarvex.Content.Menu;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;

namespace Tarvex.Content.Screens;

/// <summary>
/// What the house ads promote: the game's own content, read from the player's progress each time an ad shows.
/// The banner turns through a few lines (the next level, the next skin in the army shop, the game itself); the
/// full-window card shows the next skin while one is still to buy, else the next level.
/// </summary>
public static class HouseAds
{
    private static readonly Color Gold = new(1f, 0.72f, 0.12f);

    public static void Attach(CanvasAdsPresenter presenter)
    {
        presenter.BannerLines = BannerLines;
        presenter.FullscreenAd = Card;
    }

    private static int NextLevel => SavestateHolder.GetIntKey(SavestateType.Level) + 1;

    /// <summary>The next skin the shop sells and its price; null once every skin is owned.</summary>
    private static (int Skin, int Price)? NextSkin()
    {
        var owned = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        var costs = GameSettings.Instance.SkinsCost;
        return owned >= 1 && owned < costs.Count && owned < GameSettings.Instance.SkinCount ? (owned, costs[owned]) : null;
    }

    private static IReadOnlyList<string> BannerLines()
    {
        var lines = new List<string>(4) { $"Level {NextLevel} is waiting: can you take it?" };
        if (NextSkin() is var (skin, price)) lines.Add($"New in the army shop: the {Title(skin)} skin, {price} gold!");
        lines.Add("Climb towers, conquer camps, crown your hero!");
        lines.Add(GameBoot.HouseAdLine);
        return lines;
    }

    private static HouseAd Card(AdFormat format)
    {
        if (format == AdFormat.Rewarded) return new("BONUS REWARD", "Stay to the end and the reward is yours.", "COLLECT", "coin", Gold);
        if (NextSkin() is var (skin, price))
        {
            var look = ArmyDisplay.Look(skin);
            return new($"THE {Title(skin)} ARMY", $"New colours and gear for the whole army. {price} gold in the ARMY shop.", "GOT IT",
                ArmyDisplay.Icon(skin), look.Primary);
        }
        return new($"LEVEL {NextLevel} AWAITS", "Taller towers, tougher camps, a boss at the top. Ready?", "PLAY ON", "crown", Gold);
    }

    private static string Title(int skin) => ArmyDisplay.Title(skin);
}
