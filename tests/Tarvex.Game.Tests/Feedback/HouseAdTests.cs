/*
 * Runs the ads presenter with the house ads attached and reads the banner, the interstitial card
 * and the rewarded card as text. Each test attaches the ads and installs the presenter before
 * starting the game, then runs time forward until an ad is ready. Saved preferences such as level,
 * gold and unlocked skins decide what is promoted, so the tests change those and expect the
 * wording to follow.
 */
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Game.Tests.Spine;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The house ads promote the game's own content, as a player would see them.</summary>
public sealed class HouseAdTests
{
    [Fact]
    public void The_banner_turns_through_its_lines_and_the_card_promotes_the_next_skin_then_the_next_level()
    {
        var s = TestWorld.WithContent();
        // The settings' defaults: interstitials from the first level, 30 seconds apart.
        s.World.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings());
        // Nobody taps these cards, so they close by themselves and leave room for the second one.
        s.AdsOptions.AutoCloseSeconds = 1f;
        var presenter = new CanvasAdsPresenter(s.World);
        HouseAds.Attach(presenter, s.World);
        s.Ads.Presenter = presenter;
        s.StartGame();
        s.RunUntil(() => presenter.CurrentBannerLine != null);

        var seen = new List<string>();
        // Each pass runs a little longer than one line lasts, so four samples fall on four
        // successive lines; the extra adds up to just 0.2 seconds.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(presenter.CurrentBannerLine!);
            s.RunFor(CanvasAdsPresenter.BannerLineSeconds + 0.05f);
        }
        Assert.Equal(4, seen.Distinct().Count());
        // The space after the number matters: without it "Level 10" would match as well.
        Assert.Contains(seen, l => l.Contains("Level 1 ", StringComparison.Ordinal));
        // The price comes from the settings, so changing a skin's cost does not break the test.
        Assert.Contains(seen, l => l.Contains("CRIMSON", StringComparison.Ordinal) && l.Contains(GameSettings.Instance.SkinsCost[1] + " gold", StringComparison.Ordinal));

        s.RunUntil(() => AdsManager.Instance.IsInterstitialReady());
        AdsManager.Instance.TryToShowInterstitial();
        var card = presenter.FullscreenText;
        Assert.Equal("THE CRIMSON ARMY", card.Title);
        Assert.Contains(GameSettings.Instance.SkinsCost[1] + " gold", card.Body, StringComparison.Ordinal);

        // Every skin owned: the card turns to the next level, and nothing on it speaks as a developer would.
        s.World.Preferences.SetInt(SavestateHolder.KeyText(Enums.SavestateType.UnlockedSkins), GameSettings.Instance.SkinCount);
        // One second more than the 30 that must separate two interstitials.
        s.RunFor(31f);
        s.RunUntil(() => AdsManager.Instance.IsInterstitialReady());
        AdsManager.Instance.TryToShowInterstitial();
        card = presenter.FullscreenText;
        Assert.Equal("LEVEL 1 AWAITS", card.Title);
        // Hidden texts are searched too, and case is ignored, so leftover wording cannot slip by
        // while switched off.
        foreach (var text in presenter.Fullscreen!.GetComponentsInChildren<Text>(includeInactive: true))
        {
            Assert.DoesNotContain("house ad", text.Value, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("Thanks for playing", text.Value, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_banner_drops_a_skin_once_bought_and_names_only_levels_of_the_list()
    {
        var s = TestWorld.WithContent();
        var presenter = new CanvasAdsPresenter(s.World);
        HouseAds.Attach(presenter, s.World);
        s.Ads.Presenter = presenter;
        // Pass 2 of the list: the saved count is past its end, the HUD says level 2 again.
        var count = LevelsSettings.Instance.Levels.Count;
        // The saved level counts from zero. With a list of 10 the value is 11: unwrapped it would
        // read "Level 12", wrapped it is 11 - 10 + 1 = 2.
        s.World.Preferences.SetInt(SavestateHolder.KeyText(Enums.SavestateType.Level), count + 1);
        // Plenty of gold, so the purchase below cannot fail on price.
        s.World.Preferences.SetInt(SavestateHolder.KeyText(Enums.SavestateType.Gold), 100_000);
        s.StartGame();
        s.RunUntil(() => presenter.CurrentBannerLine != null);
        // Joins all the banner's texts, hidden ones included, and reads them anew at each call.
        // The checks thus do not depend on which line is showing.
        string Lines() => string.Join(" | ", presenter.Banner!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));
        Assert.Contains("Level 2 ", Lines(), StringComparison.Ordinal);
        Assert.DoesNotContain($"Level {count + 2}", Lines(), StringComparison.Ordinal);
        Assert.Contains("CRIMSON", Lines(), StringComparison.Ordinal);

        // Inactive objects are included because the shop has not been opened yet.
        var shop = s.World.FindAll<UI.CustomizeScreen>(includeInactive: true)[0];
        shop.Open();
        s.Frames(2);
        shop.BuySkin();
        s.Frames(2);
        Assert.DoesNotContain("CRIMSON", Lines(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_rewarded_card_counts_its_wait_down_and_can_be_collected_only_at_the_end()
    {
        var s = TestWorld.WithContent();
        // With no automatic closing, the card stays up until the test collects it.
        s.AdsOptions.AutoCloseSeconds = null;
        var presenter = new CanvasAdsPresenter(s.World);
        HouseAds.Attach(presenter, s.World);
        s.Ads.Presenter = presenter;
        s.StartGame();
        s.RunUntil(() => AdsManager.Instance.IsRewardedReady());
        AdsManager.Instance.TryToShowRewardedAd(out var shown);
        Assert.True(shown);
        s.Frames(1);
        var action = presenter.Fullscreen!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ad action");
        Assert.Equal("COLLECT IN 5", presenter.FullscreenText.Action);
        // True only if both buttons are off, so the close button offers no way round the wait.
        Assert.False(presenter.CloseButton!.IsInteractable() || action.IsInteractable());
        // The countdown rounds up: after about 2.1 of 5 seconds, 2.9 remain and the card says 3.
        // The 3 seconds further on bring the total past 5, and the number goes.
        s.RunFor(2.1f);
        Assert.Equal("COLLECT IN 3", presenter.FullscreenText.Action);
        Assert.True(presenter.IsWaiting);
        s.RunFor(3f);
        Assert.Equal("COLLECT", presenter.FullscreenText.Action);
        Assert.True(presenter.CloseButton.IsInteractable() && action.IsInteractable());
        s.Tap("Ad action");
        s.Frames(2);
        Assert.False(presenter.Fullscreen.ActiveSelf);
    }
}
