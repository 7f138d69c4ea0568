/*
 * Plays three levels with a scripted player and checks in each frame that a full-screen ad is not
 * covering an intro, the campaign-complete card or stars still popping. Each pass lets the player
 * act, steps the world and samples what is on screen. Faults are gathered and asserted at the end,
 * so one failing run reports all the moments it found.
 */
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The interstitial waits for the player to leave a big moment, and never covers the next one.</summary>
public sealed class AdMomentTests
{
    [Fact]
    public void No_interstitial_covers_an_intro_the_campaign_complete_card_or_stars_still_popping()
    {
        // A gap of 1 lets ads come close together, giving them many chances to land on a wrong
        // moment.
        using var run = TestWorld.AppRun(seed: 2, configure: static w =>
            w.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings { minTimeBetweenInterstitials = 1 }));
        run.UseLevels("tower_first_steps_up", "battleground_meadow_road");
        // Three levels on a list of two carry the run past the campaign's end, where its complete
        // card shows.
        var player = new ScriptedPlayer(run.World, levels: 3) { EndScreenSeconds = 0.2f };
        GameBoot.Start(run.World);
        var world = run.World;
        var shows = 0;
        var completeSeen = false;
        var wasShowing = false;
        var faults = new List<string>();
        for (var frame = 0; frame < TestWorld.FramesPerLevelCap && !player.Done; frame++)
        {
            player.BeforeFrame();
            world.RunFrame(TestWorld.Step);
            var showing = AdsSdk.For(world).Presenter is CanvasAdsPresenter { Fullscreen: { } ad } && ad.ActiveInHierarchy;
            // Counts the change from hidden to shown, so an ad that stays up for sixty frames adds
            // one.
            if (showing && !wasShowing) shows++;
            wasShowing = showing;
            var complete = world.FindAll<FlowScreen>().FirstOrDefault(f => f.EventName == RoundRecord.CampaignCompleteEvent);
            // Latched before the early continue, so the card is noticed in frames without an ad
            // too. Without this the check against covering it could pass because it never
            // appeared.
            completeSeen |= complete != null && complete.Panel.ActiveSelf;
            if (!showing) continue;
            if (world.FindFirst<IntroCard>() is { IsShowing: true }) faults.Add($"{run.Now:0.00} s: over the level's intro");
            if (complete != null && complete.Panel.ActiveSelf) faults.Add($"{run.Now:0.00} s: over the campaign-complete card");
            if (world.FindAll<EndCardView>().Any(v => v.StarsPopping)) faults.Add($"{run.Now:0.00} s: over the win card's stars still popping");
        }
        Assert.True(player.Done, $"the scripted player finished {player.Results.Count} of 3 levels");
        Assert.True(completeSeen, "the campaign-complete card never showed");
        // Leaving the first win card and leaving the campaign-complete card each bring one.
        Assert.True(shows >= 2, $"only {shows} interstitials showed");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
