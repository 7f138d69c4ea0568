using Tarvex.Content.Army;
using Tarvex.Content.Menu;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Sdk;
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

    /// <summary>How long the rewarded card asks the player to stay before it can be collected.</summary>
    public const float RewardedSeconds = 5f;

    public static void Attach(CanvasAdsPresenter presenter, World world)
    {
        // Asked each time an ad shows, so the lines are in the language chosen by then.
        presenter.BannerLines = () => BannerLines(Texts.For(world));
        presenter.FullscreenAd = format => Card(Texts.For(world), format);
    }

    // The level Play opens, as the HUD numbers it: a later pass starts again at the list's first level, so the ads
    // never name a level past the end of the list.
    private static int NextLevel => LevelsSettings.Instance.GetCurrentLevelIndex() + 1;

    /// <summary>The next skin the shop sells and its price; null once every skin is owned.</summary>
    private static (int Skin, int Price)? NextSkin()
    {
        var owned = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        var costs = GameSettings.Instance.SkinsCost;
        return owned >= 1 && owned < costs.Count && owned < GameSettings.Instance.SkinCount ? (owned, costs[owned]) : null;
    }

    private static IReadOnlyList<string> BannerLines(Texts t)
    {
        var lines = new List<string>(4) { t.Get("ads.banner.level", ("level", NextLevel)) };
        if (NextSkin() is var (skin, price)) lines.Add(t.Get("ads.banner.skin", ("skin", ArmyDisplay.Title(t, skin)), ("price", price)));
        lines.Add(t.Get("ads.banner.game"));
        lines.Add(t.Get(GameBoot.HouseAdLineKey));
        return lines;
    }

    private static HouseAd Card(Texts t, AdFormat format)
    {
        if (format == AdFormat.Rewarded)
        {
            return new(t.Get("ads.rewarded.title"), t.Get("ads.rewarded.body"), t.Get("ads.rewarded.action"), "coin", Gold)
            {
                WaitSeconds = RewardedSeconds,
                Waiting = seconds => t.Get("ads.rewarded.wait", ("seconds", seconds)),
            };
        }
        if (NextSkin() is var (skin, price))
        {
            var look = ArmyDisplay.Look(skin);
            return new(t.Get("ads.skin.title", ("skin", ArmyDisplay.Title(t, skin))), t.Get("ads.skin.body", ("price", price)), t.Get("ads.skin.action"),
                ArmyDisplay.Icon(skin), look.Primary);
        }
        return new(t.Get("ads.level.title", ("level", NextLevel)), t.Get("ads.level.body"), t.Get("ads.level.action"), "crown", Gold);
    }
}
