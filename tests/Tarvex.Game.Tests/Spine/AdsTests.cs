/*
 * Drives the ads manager through a headless game world and checks its rules for loading, retrying
 * and showing ads. A test sets the SDK options, calls StartGame, steps game time, then asks
 * AdsManager for an ad or clicks a button. Results are read from the SDK's time-stamped Records,
 * which hold both the manager's calls and the SDK's events. Options and settings loaders have to
 * be in place before StartGame; the FailNext counters are set later, once the ads a test needs are
 * loaded.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class AdsTests
{
    /// <summary>A world on the settings' defaults: a 30-second interval and interstitials from the very first level.</summary>
    private static TestWorld OnDefaults()
    {
        var s = TestWorld.WithContent();
        // Replaces the authored settings, so it has to run before the first read of
        // GeneralSettings, which is cached once loaded.
        s.World.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings());
        return s;
    }

    /// <summary>Seconds from each failed interstitial load to the next load request, in order.</summary>
    private static List<double> RetryDelays(TestWorld s)
    {
        var delays = new List<double>();
        double? failedAt = null;
        foreach (var r in s.Ads.Records)
        {
            // A load request with no failure before it adds no delay, so first loads and reloads
            // after a closed ad stay out of the list.
            if (r.Name == "OnInterstitialLoadFailedEvent") failedAt = r.Time;
            else if (r.Name == "LoadInterstitial" && failedAt is double t)
            {
                // Requests fall on frame boundaries; rounding to whole seconds lets the tests
                // compare exact numbers.
                delays.Add(Math.Round(r.Time - t));
                failedAt = null;
            }
        }
        return delays;
    }

    [Fact]
    public void Failed_loads_back_off_exponentially_up_to_64_seconds_and_a_success_resets_the_schedule()
    {
        var s = OnDefaults();
        s.AdsOptions.AutoCloseSeconds = 1f;
        s.StartGame();
        // Both formats loaded first: the rewarded ad then stays loaded, so the one shared counter counts only the
        // interstitial's failures below.
        s.RunUntil(() => AdsManager.Instance.IsRewardedReady() && AdsManager.Instance.IsInterstitialReady());
        // Seven failures give seven waits, 2+4+8+16+32+64+64 = 190 s, and the eighth load
        // succeeds. The extra 1.5 s covers the ad closing itself after 1 s, and the 5 s leaves
        // room for the last load.
        s.AdsOptions.FailNextLoads = 7;
        AdsManager.Instance.TryToShowInterstitial();
        s.RunFor(1.5f + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 5);

        Assert.Equal([2d, 4, 8, 16, 32, 64, 64], RetryDelays(s));
        Assert.True(s.Ads.IsInterstitialReady(AdsManager.InterstitialsAdUnitId));

        // Shown and closed, the ad reloads at once; that load fails, and the wait starts again from 2 seconds.
        s.AdsOptions.FailNextLoads = 1;
        // More than 190 s have passed since the first show, so the 30-second interval does not
        // hold this one back.
        AdsManager.Instance.TryToShowInterstitial();
        s.RunFor(1.5f + 2 + 1);
        Assert.Equal([2d, 4, 8, 16, 32, 64, 64, 2], RetryDelays(s));
    }

    [Fact]
    public void Interstitials_are_shown_no_more_often_than_every_30_seconds_and_a_button_click_asks_like_a_call()
    {
        var s = OnDefaults();
        s.AdsOptions.AutoCloseSeconds = 1f;
        s.StartGame();
        var button = UiFactory.CreateButton(s.World, "Ad button", s.World.FindFirst<Canvas>()!.Transform, new Vector2(300, 150), Color.White);
        button.GameObject.AddComponent<InterstitialButton>();
        s.RunUntil(() => AdsManager.Instance.IsInterstitialReady());
        int Shows() => s.Ads.Records.Count(r => r.Name == "ShowInterstitial");

        // The very first request shows at once: the interval only starts with a displayed ad.
        s.Click(button);
        var shownAt = s.World.Clock.Time;
        Assert.Equal(1, Shows());

        // The next ad must be loaded before the loop starts; otherwise a refusal could come from a
        // missing ad and not from the interval.
        s.RunUntil(() => s.Ads.IsInterstitialReady(AdsManager.InterstitialsAdUnitId));
        while (s.World.Clock.Time - shownAt < 29.9)
        {
            AdsManager.Instance.TryToShowInterstitial();
            s.Frames(30);
        }
        Assert.Equal(1, Shows());
        // The SDK has an ad ready while the manager says no: the manager's answer also weighs the
        // interval.
        Assert.False(AdsManager.Instance.IsInterstitialReady());

        // Carries the clock over the 30-second mark, after which the same loaded ad may be shown.
        s.RunFor(0.2f);
        Assert.True(AdsManager.Instance.IsInterstitialReady());
        s.Click(button);
        Assert.Equal(2, Shows());
    }

    [Fact]
    public void A_failed_display_reloads_at_once_and_does_not_start_the_interval()
    {
        var s = OnDefaults();
        s.StartGame();
        s.RunUntil(() => AdsManager.Instance.IsInterstitialReady());
        s.AdsOptions.FailNextShows = 1;

        AdsManager.Instance.TryToShowInterstitial();
        s.RunUntil(() => s.Ads.IsInterstitialReady(AdsManager.InterstitialsAdUnitId));

        Assert.Contains(s.Ads.Records, r => r.Name == "OnInterstitialAdFailedToDisplayEvent");
        // Had the failed display started the 30-second interval, the manager would still refuse
        // the reloaded ad here.
        Assert.True(AdsManager.Instance.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_request_with_no_ad_loaded_reports_false_and_shows_nothing()
    {
        var s = TestWorld.WithContent();
        // With a fill rate of 0 no load brings an ad. The LoadRewarded record below proves one was
        // requested, so the false answer does not come from a request that was not made.
        s.AdsOptions.FillRate = 0f;
        s.StartGame();
        s.RunFor(2f);
        AdsManager.Instance.TryToShowRewardedAd(out var isReady);
        Assert.False(isReady);
        Assert.Contains(s.Ads.Records, r => r.Name == "LoadRewarded");
        Assert.DoesNotContain(s.Ads.Records, r => r.Name == "ShowRewarded");
    }

    [Theory]
    // The authored rules: none until five levels are won, then no closer than the authored interval.
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void No_interstitial_comes_in_the_first_levels_and_then_none_closer_than_the_authored_interval(int levelsWon, bool shows)
    {
        var s = TestWorld.WithContent();
        s.AdsOptions.AutoCloseSeconds = 1f;
        s.World.Preferences.SetInt("Progress_Level", levelsWon);
        s.StartGame();
        // Waits on the SDK's own readiness, so an ad is loaded in both cases and with 4 levels won
        // it is the level rule that holds it back.
        s.RunUntil(() => s.Ads.IsInterstitialReady(AdsManager.InterstitialsAdUnitId));
        int Shows() => s.Ads.Records.Count(r => r.Name == "ShowInterstitial");

        AdsManager.Instance.TryToShowInterstitial();
        Assert.Equal(shows ? 1 : 0, Shows());
        if (!shows) return;
        var interval = GeneralSettings.Instance.MINTimeBetweenInterstitials;
        // Guards the authored value itself: a shorter interval in the content fails here, with the
        // value in the message.
        Assert.True(interval >= 120, $"the authored interval is {interval} s");
        var shownAt = s.World.Clock.Time;
        while (s.World.Clock.Time - shownAt < interval - 0.1)
        {
            AdsManager.Instance.TryToShowInterstitial();
            s.Frames(60);
        }
        Assert.Equal(1, Shows());
        s.RunFor(0.2f);
        AdsManager.Instance.TryToShowInterstitial();
        Assert.Equal(2, Shows());
    }

    /// <summary>
    /// 85 and 87 miss the required length by one on either side; the other two have the right
    /// length but end in a character a key may not hold.
    /// </summary>
    [Theory]
    [InlineData(85, 'a')]
    [InlineData(87, 'a')]
    [InlineData(86, '+')]
    [InlineData(86, ' ')]
    public void A_malformed_sdk_key_is_refused(int length, char filler)
    {
        var s = TestWorld.WithContent();
        var key = new string('A', length - 1) + filler;
        var error = Assert.Throws<ArgumentException>(() => s.Ads.SetSdkKey(key));
        Assert.Contains("86 characters", error.Message);
        // A refused key does not count as set, so initializing still throws.
        Assert.Throws<InvalidOperationException>(() => s.Ads.Initialize());
    }

    [Fact]
    public void A_long_run_keeps_only_recent_records_in_memory_but_counts_every_call()
    {
        var s = TestWorld.WithContent();
        s.StartGame();
        // Starting the game may already have shown banners, so the count is compared with this
        // starting value.
        var before = s.Ads.RecordCounts.GetValueOrDefault("ShowBanner");
        var calls = AdsSdk.RecentRecordLimit * 3;
        for (var i = 0; i < calls; i++) s.Ads.ShowBanner(AdsManager.BannerAdUnitId);

        // The range leaves the SDK free to drop old records in batches: the list may grow to twice
        // the limit before it is cut back. The newest record has to survive the cut.
        Assert.InRange(s.Ads.Records.Count, AdsSdk.RecentRecordLimit, 2 * AdsSdk.RecentRecordLimit);
        Assert.Equal(before + calls, s.Ads.RecordCounts["ShowBanner"]);
        Assert.Equal("ShowBanner", s.Ads.Records[^1].Name);
    }
}
