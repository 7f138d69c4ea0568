/*
 * Plays the real game scene through TowerWorld and checks what the intro, win, lose and
 * campaign-complete cards show. A test starts a world on named levels, then ends the round either
 * by calling GameState directly or by tapping a floor and letting the battle run. It steps the
 * game clock with Frames, RunFor or RunUntil, because cards, counters and ads only move on as
 * frames pass. What is on screen is then compared with the state kept by RoundRecord, GoldManager
 * and the scene loader. Cards, labels and buttons are found by object name, so the strings here
 * have to match the names in the scene.
 */
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Comforts;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Campaign;

/// <summary>The intro card, the end cards' stars and hints, and the campaign-complete card in the real game scene.</summary>
public sealed class EndCardTests
{
    /// <summary>
    /// Searches hidden objects too and then keeps only those active in the hierarchy, so a label of
    /// the same name on a hidden card is passed over. First throws when no such label is showing,
    /// which fails the test at the point of reading.
    /// </summary>
    private static Text Label(World world, string name) =>
        world.FindAll<Text>(includeInactive: true).First(t => t.GameObject.Name == name && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// A star is told lit by its colour: a blue part under 0.5 counts, anything paler or bluer does
    /// not. The space in the prefix keeps names such as "Stars caption" out.
    /// </summary>
    private static int LitStars(World world) =>
        world.FindAll<Image>().Count(i => i.GameObject.Name.StartsWith("Star ", StringComparison.Ordinal) && i.Color.B < 0.5f);

    private static bool Showing(World world, string screen) =>
        world.FindAll<Image>().Any(i => i.GameObject.Name == screen + " panel");

    // NEXT may bring an interstitial first; a player closes it.
    private static void CloseAnyAd(TowerWorld game)
    {
        // The tap before this call needs frames to bring the ad up before its close button can be
        // looked for. The frames after the close let the scene load that waited for the ad go
        // through.
        game.Frames(2);
        // Does nothing when no ad came, so it can follow any tap that may or may not bring one.
        if (game.World.FindAll<Button>().Any(b => b.GameObject.Name == Bot.ScriptedPlayer.AdCloseButton)) game.Tap(Bot.ScriptedPlayer.AdCloseButton);
        game.Frames(2);
    }

    [Theory]
    // Won at once, first time: nobody fell of nobody sent, so every star.
    [InlineData("none", 3)]
    // A defeat, a restart and a quit all spend the first try.
    [InlineData("lose", 2)]
    [InlineData("restart", 2)]
    public void Stars_count_the_win_the_first_try_and_few_losses(string before, int stars)
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        if (before == "lose")
        {
            // Ends the round directly, without a battle, so no losses enter the record and only
            // the spent first try can cost a star.
            GameState.Instance.Lose();
            // The lose card needs time to come up before its RETRY can be tapped.
            game.RunFor(0.5f);
            game.Tap("RETRY");
            game.Frames(2);
        }
        else if (before == "restart")
        {
            // RESTART is tapped only after Escape, which brings up the place it sits in.
            game.PressKey(Key.Escape);
            game.Tap("RESTART");
            game.Frames(2);
        }
        // Checked before the win, so a failure here points at the first-try flag and one further
        // down at the star count.
        Assert.Equal(before == "none", RoundRecord.Instance.FirstTry);
        GameState.Instance.Win();
        // Leaves time for the card to light its stars, since LitStars reads their colours as they
        // are at that moment.
        game.RunFor(1.5f);

        Assert.Equal(stars, RoundRecord.Instance.Stars);
        Assert.Equal(stars, LitStars(game.World));
        Assert.Contains("The first boss", Label(game.World, "Level name").Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Soldiers_who_fall_in_a_battle_are_counted_against_those_sent_and_decide_the_third_star()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var army = new List<Gameplay.Units.Unit>();
        // The squad's list drops units as they die, so the army is copied when the battle starts.
        // The handler has to be added before the tap, or the start would be missed.
        BattleController.Instance.OnBattleStart.Add(() => army.AddRange(game.Player.Units));
        // An equal power is enough, as a tie goes to the player.
        var light = game.Floors.First(f => !f.IsLocked && f.Power <= game.Player.Power);
        game.Tap(light);
        game.RunUntil(() => light.IsCleared, 60f);
        // Before the revival: the fallen are still down.
        var sent = army.Count;
        // Counted on the copy, where the dead are still listed; the squad's own list would give
        // none.
        var fallen = army.Count(u => u.IsDead);

        var record = RoundRecord.Instance;
        Assert.Equal(sent, record.UnitsSentIntoBattle);
        Assert.Equal(fallen, record.UnitsFallen);
        // Without a loss the two counts above would agree at zero and the star rule below would
        // not be tried.
        Assert.True(fallen > 0, "the battle should cost the army someone");
        GameState.Instance.Win();
        // At most a third may fall, written without division: with 7 sent, 2 fallen gives 6 <= 7
        // and 3 stars, while 3 fallen gives 9 > 7 and 2 stars. The win and the unspent first try
        // account for the other two.
        Assert.Equal(fallen * 3 <= sent ? 3 : 2, record.Stars);
        // The card says the rule in the round's own numbers.
        game.Frames(2);
        // Whole-number division gives the same limit as the rule above: 7 / 3 is 2, the largest
        // count whose triple still fits in 7.
        Assert.EndsWith($"{fallen} of {sent} fell: 3 stars needs at most {sent / 3}", Label(game.World, "Stars caption").Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_victory_bursts_into_confetti_counts_its_gold_up_and_sounds()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var burst = game.World.FindAll<VictoryBurst>(includeInactive: true).Single();
        // The pieces already exist before the win and are only switched on for the burst, so the
        // same list can be followed through the whole test.
        Assert.All(burst.Pieces, p => Assert.False(p.GameObject.ActiveSelf));
        var victories = game.SoundCount(SoundType.Victory);
        GameState.Instance.Win();
        // A moment in mid-burst: late enough for the pieces to have spread, early enough that each
        // is still switched on.
        game.RunFor(0.55f);

        var flying = burst.Pieces.Where(p => p.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(burst.Pieces.Count, flying.Count);
        // Spread up and out from the stars, in more than one colour.
        Assert.True(flying.Max(p => p.Transform.LocalPosition.X) - flying.Min(p => p.Transform.LocalPosition.X) > 300);
        Assert.True(flying.Average(p => p.Transform.LocalPosition.Y) > 100);
        Assert.True(flying.Select(p => p.Color).Distinct().Count() >= 3);
        var gold = Label(game.World, "Reward gold");
        // About 1.15 seconds after the win the counter should be on its way, so the range further
        // down leaves out both 0 and the full reward.
        game.RunFor(0.6f);
        var midway = int.Parse(gold.Value, global::System.Globalization.CultureInfo.InvariantCulture);
        // Long enough for both the count and the burst to finish before their end states are
        // checked.
        game.RunFor(2f);
        Assert.InRange(midway, 1, GoldManager.Instance.RewardForLevel - 1);
        Assert.Equal(GoldManager.Instance.RewardForLevel.ToString(global::System.Globalization.CultureInfo.InvariantCulture), gold.Value);
        Assert.Equal(victories + 1, game.SoundCount(SoundType.Victory));
        // Gone once the burst is over.
        Assert.False(burst.IsBursting);
        Assert.All(burst.Pieces, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Attacking_a_floor_too_strong_loses_with_a_hint_that_names_both_powers()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        var strong = game.Floors.First(f => !f.IsLocked && f.Power > game.Player.Power);
        // Both powers are taken before the tap, so the hint is compared with the numbers the
        // player saw when choosing, whatever the battle does to them.
        var (enemy, army) = (strong.Power, game.Player.Power);
        game.Tap(strong);
        game.RunUntil(() => GameState.Instance.State == RoundState.Failed, 60f);
        // One more frame after the round has failed, so the card's hint is filled in before it is
        // read.
        game.Frames(1);

        Assert.Equal(LoseReason.TooStrong, RoundRecord.Instance.Reason);
        var hint = Label(game.World, "Hint").Value;
        Assert.Contains($"That floor was too strong: {enemy} against your {army}.", hint, StringComparison.Ordinal);
        Assert.True(game.Button("RETRY").IsInteractable());
    }

    [Fact]
    public void A_wrong_quiz_answer_loses_the_boss_with_a_hint_about_the_answer()
    {
        using var game = new TowerWorld(Towers.Level("B", playerPower: 1)).Start();
        game.Tap(game.Floors[0]);
        // The question only appears once the army has reached the floor, so the wait is for the
        // task itself rather than for a fixed time.
        game.RunUntil(() => game.World.FindFirst<BossTask>() != null, 30f);
        game.RunFor(0.6f);
        var task = game.World.FindFirst<BossTask>()!;
        // Gives the index of an answer that is wrong for the question now showing, so the test
        // doesn't depend on which question came up.
        var wrong = Bot.ScriptedPlayer.ChooseAnswer(task, Bot.QuizPolicy.Wrong);
        // The task lists the answers' labels; the button to press is found on the label or one of
        // its parents.
        game.Click(task.AnswersTexts[wrong].GetComponentInParent<Button>()!);
        game.RunUntil(() => GameState.Instance.State == RoundState.Failed, 60f);
        game.Frames(1);

        Assert.Equal(LoseReason.WrongAnswer, RoundRecord.Instance.Reason);
        Assert.StartsWith("Wrong answer!", Label(game.World, "Hint").Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_campaign_complete_card_shows_after_the_first_win_of_the_last_level_only_and_later_passes_say_so()
    {
        using var game = new TowerWorld("tower_the_first_boss", "tower_the_open_stair");
        // The saved level counts from zero, so 1 opens the second of the two levels, which is the
        // last. It has to be written before Start, when the game reads it.
        game.World.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Level), 1);
        game.Start();

        GameState.Instance.Win();
        game.RunFor(1f);
        // Taken after the win and before NEXT, so each later check counts the scene loads since
        // this point.
        var loads = game.World.Scenes.LoadCount;
        game.Tap("NEXT");
        game.Frames(2);
        // An unchanged count shows that NEXT opened the card in the running scene instead of
        // loading a level.
        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Assert.True(Showing(game.World, "Campaign complete"));
        Assert.Contains("pass 2", Label(game.World, "Campaign text").Value, StringComparison.Ordinal);

        // No ad came over the card; leaving it brings one, and the next level waits for it.
        Assert.DoesNotContain(game.World.FindAll<Button>(), b => b.GameObject.Name == Bot.ScriptedPlayer.AdCloseButton);
        game.Tap("Play on");
        CloseAnyAd(game);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        // Pass 2 opens at the first entry, and says which pass it is.
        Assert.Equal("LEVEL 1 · PASS 2", Label(game.World, "Level").Value);
        Assert.Equal("PASS 2", Label(game.World, "Intro pass").Value);

        // The last level of pass 2: won again, and this time NEXT goes straight on.
        GameState.Instance.Win();
        // This win is on the first level of pass 2, so NEXT loads the last level as load 2. The
        // win after it is on that last level, and its NEXT makes load 3, the first level of pass
        // 3, with no card between.
        game.RunFor(1f);
        game.Tap("NEXT");
        CloseAnyAd(game);
        Assert.Equal(loads + 2, game.World.Scenes.LoadCount);
        GameState.Instance.Win();
        game.RunFor(1f);
        game.Tap("NEXT");
        CloseAnyAd(game);
        Assert.Equal(loads + 3, game.World.Scenes.LoadCount);
        Assert.False(Showing(game.World, "Campaign complete"));
        Assert.Equal("LEVEL 1 · PASS 3", Label(game.World, "Level").Value);
    }

    [Fact]
    public void The_intro_card_names_the_level_as_it_opens_takes_no_tap_and_goes_by_itself()
    {
        using var game = new TowerWorld("tower_the_first_boss").Start();
        Assert.True(Showing(game.World, "Intro") || game.World.FindAll<Image>().Any(i => i.GameObject.Name == "Intro ribbon"));
        Assert.Equal("LEVEL 1", Label(game.World, "Intro number").Value);
        Assert.Equal("The first boss", Label(game.World, "Intro name").Value);
        Assert.Equal("The first boss", Label(game.World, "HUD name").Value);

        // A floor tapped under the card is ridden to at once.
        var light = game.Floors.First(f => !f.IsLocked && f.Power <= game.Player.Power);
        game.Tap(light);
        // Read straight after the tap with no extra time run, so a card that swallowed or delayed
        // the tap would fail here.
        Assert.Same(light, Elevator.Instance.TargetFloor);
        game.RunFor(2.5f);
        Assert.DoesNotContain(game.World.FindAll<Image>(), i => i.GameObject.Name == "Intro ribbon");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_card_offers_double_gold_only_with_a_rewarded_ad_ready_and_pays_it_once(bool adsFill)
    {
        // The callback sets the ads before Start, so the first ad request already follows the
        // chosen fill rate.
        using var game = new TowerWorld(["tower_the_first_boss"], world =>
        {
            var ads = world.FindService<AdsSdkOptions>()!;
            // A rate of 1 fills each request and 0 fills none, which makes both cases certain
            // instead of a matter of chance.
            ads.FillRate = adsFill ? 1f : 0f;
            ads.AutoCloseSeconds = 1f;
        });
        game.Start();
        // Gives the rewarded ad time to load; the offer depends on one being ready when the round
        // is won.
        game.RunFor(2f);
        Assert.Equal(adsFill, AdsManager.Instance.IsRewardedReady());
        var before = GoldManager.Instance.Gold;
        var reward = GoldManager.Instance.RewardForLevel;
        GameState.Instance.Win();
        game.RunFor(1f);
        var offer = game.Button("Double gold");
        Assert.Equal(adsFill, offer.GameObject.ActiveInHierarchy);
        if (!adsFill)
        {
            game.RunFor(3f);
            // With no offer the plain reward must still arrive, and only once.
            Assert.Equal(before + reward, GoldManager.Instance.Gold);
            return;
        }

        game.Tap("Double gold");
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Equal(before + reward, GoldManager.Instance.Gold); // nothing until the ad has been watched
        // The ad closes itself after 1 second, so 2 seconds cover watching it and the payment that
        // follows.
        game.RunFor(2f);
        // The win paid one reward and the ad adds a second: with a reward of 40, the gold goes
        // from before + 40 to before + 80.
        Assert.Equal(before + 2 * reward, GoldManager.Instance.Gold);
        // The saved amount has to match as well, or the doubled gold would be lost on the next
        // start.
        Assert.Equal(before + 2 * reward, SavestateHolder.GetIntKey(SavestateType.Gold));
        // The card counts on to the doubled amount.
        game.RunFor(1f);
        Assert.Equal((2 * reward).ToString(global::System.Globalization.CultureInfo.InvariantCulture), Label(game.World, "Reward gold").Value);

        // Another rewarded ad watched on the same card pays nothing more, and the offer does not come back.
        game.RunUntil(() => AdsManager.Instance.IsRewardedReady(), 10f);
        // Shown through the manager because the card's own button is gone. The result is asserted,
        // as an ad that never played would make the check on the gold meaningless.
        AdsManager.Instance.TryToShowRewardedAd(out var shown);
        Assert.True(shown);
        game.RunFor(2f);
        Assert.Equal(before + 2 * reward, GoldManager.Instance.Gold);
        Assert.False(offer.GameObject.ActiveSelf);
    }
}
