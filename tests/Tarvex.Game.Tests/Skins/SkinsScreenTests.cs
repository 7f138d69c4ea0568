/*
 * Drives the army screen the way a player does, by tapping named buttons in a running level, and
 * checks paging, preview, buying and wearing skins. Open saves the progress, starts the level and
 * brings the screen up; each test then taps, runs a frame where the stage has to follow, and
 * compares the widgets with the saved values. UnlockedSkins is a count while Skin is a zero-based
 * index, and button names count from one, so "Skin 3" wears index 2. The last test leaves the
 * screen out and checks the stage's switcher alone.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Comforts;
using Tarvex.Game.Tests.Spine;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Menu;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Skins;

/// <summary>The army screen in the real game scene, worked through the HUD's army button and the pointer.</summary>
public sealed class SkinsScreenTests
{
    /// <summary>
    /// Starts the first level with the given progress already saved, and opens the army screen. A negative
    /// <paramref name="unlocked"/> counts back from the number of skins in the settings.
    /// </summary>
    private static (TowerWorld Game, CustomizeScreen Screen) Open(int gold = 0, int unlocked = 1, int skin = 0)
    {
        // Progress goes into the preferences before Start, so the level and the screen come up
        // with it already in place. With eight skins, an unlocked value of -1 is stored as 7,
        // which leaves just the last one to buy. The world is returned running, and the caller has
        // to dispose it.
        var game = new TowerWorld("tower_the_first_boss");
        var prefs = game.World.Preferences;
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.Gold), gold);
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.UnlockedSkins), unlocked < 0 ? GameSettings.Instance.SkinCount + unlocked : unlocked);
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.Skin), skin);
        game.Start();
        game.Tap("Army button");
        game.Frames(1);
        var screen = game.World.FindFirst<CustomizeScreen>()!;
        Assert.NotNull(screen);
        return (game, screen);
    }

    private static int Price(int skin) => GameSettings.Instance.SkinsCost[skin];

    /// <summary>
    /// Reads each button's own active flag, in skin order, whatever the state of its parents.
    /// </summary>
    private static bool[] ButtonsShown(CustomizeScreen s) => s.skinsButtons.Select(b => b.ActiveSelf).ToArray();

    [Fact]
    public void Fresh_progress_shows_the_first_skin_worn_and_the_price_of_the_second()
    {
        var (game, screen) = Open();
        using var _ = game;

        Assert.Equal([true, false, false, false, false, false, false, false], ButtonsShown(screen));
        Assert.Equal(0, SavestateHolder.GetIntKey(SavestateType.Skin));
        // One unlocked skin means index 0 is owned, so the skin on offer is index 1: the unlocked
        // count doubles as the index of the next skin.
        Assert.Equal(Price(1).ToString(), screen.costText.Value);
        Assert.True(screen.buyButton.GameObject.ActiveSelf);
        Assert.False(screen.newSkinLabel.ActiveSelf);
        Assert.Equal([true, false, false, false, false, false, false, false], screen.GetComponentInChildren<SkinsSwitcher>()!.Transform.Children.Select(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The three cases sit on the boundary: 300 gold buys at a price of 300, 299 does not, and 301
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void The_buy_button_takes_taps_exactly_when_the_balance_covers_the_price(int overPrice, bool affordable)
    {
        var gold = 300 + overPrice;
        Assert.Equal(300, Price(1)); // the balance below is set against this price
        var (game, screen) = Open(gold);
        using var _ = game;
        var buyImage = screen.buyButton.GetComponent<Image>()!;

        Assert.Equal(affordable, screen.buyButton.IsInteractable());
        // This check and the two sprite checks at the end keep the test honest: if the normal and
        // the inactive look were the same, the comparisons would pass whether or not the button
        // had changed.
        Assert.NotEqual(Color.White, screen.redPriceColor);
        Assert.Equal(affordable ? Color.White : screen.redPriceColor, screen.costText.Color);
        Assert.Equal(affordable ? "buy" : screen.inactiveButtonSprite!.Name, buyImage.Sprite!.Name);
        Assert.Equal(affordable ? "coin" : screen.inactiveCoinSprite!.Name, screen.coinsImage.Sprite!.Name);
        Assert.NotEqual("buy", screen.inactiveButtonSprite!.Name);
        Assert.NotEqual("coin", screen.inactiveCoinSprite!.Name);
    }

    [Fact]
    public void Buying_spends_the_price_wears_the_new_skin_shows_its_banner_and_plays_the_purchase_then_coins()
    {
        var (game, screen) = Open(gold: Price(1) + 40);
        using var _ = game;
        // Sounds from starting the level and opening the screen are already in the list, so the
        // cues are taken from this position on.
        var before = game.Audio.Calls.Count;

        game.Tap("Buy");

        // The balance is checked twice, in the live manager and in the saved value, since a
        // purchase must change both.
        Assert.Equal(40, GoldManager.Instance.Gold);
        Assert.Equal(40, SavestateHolder.GetIntKey(SavestateType.Gold));
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
        Assert.Equal(1, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.Equal([true, true, false, false, false, false, false, false], ButtonsShown(screen));
        Assert.Equal([false, true, false, false, false, false, false, false], screen.GetComponentInChildren<SkinsSwitcher>()!.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        Assert.True(screen.newSkinLabel.ActiveSelf);
        // The bought skin's icon is the first child of its button, and the banner has to show that
        // same sprite object, not merely one of the same name.
        var boughtIcon = screen.skinsButtons[1].Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.Same(boughtIcon.Sprite, screen.labelIcon.Sprite);
        var cues = game.Audio.Calls.Skip(before).Where(c => c.Kind == AudioCallKind.PlayOneShot).Select(c => c.ClipName!).ToArray();
        // The order matters here: the button's own press sound comes after the two sounds of the
        // purchase.
        Assert.Equal(["Purchase", "CoinsSpend", "ButtonPress"], cues);
        // The price moved on to the next skin, which 40 gold does not cover.
        Assert.Equal(Price(2).ToString(), screen.costText.Value);
        Assert.False(screen.buyButton.IsInteractable());
    }

    [Fact]
    public void Buying_the_last_skin_hides_the_buy_button_for_good()
    {
        // With eight skins, 7 are unlocked and index 7 is the one left. Buying it stores a count
        // of 8 and wears index 7, and with nothing more to sell the button goes away.
        var (game, screen) = Open(gold: 10000, unlocked: -1, skin: 1);
        using var _ = game;
        var last = GameSettings.Instance.SkinCount - 1;

        game.Tap("Buy");
        Assert.Equal(last + 1, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
        Assert.Equal(last, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.False(screen.buyButton.GameObject.ActiveSelf);

        // Closing and opening again shows that the hidden button follows from the saved progress
        // and is not just a leftover of the purchase. The banner for a new skin must not come back
        // either.
        game.Tap("Close");
        game.Tap("Army button");
        game.Frames(1);
        Assert.False(screen.buyButton.GameObject.ActiveSelf);
        Assert.False(screen.newSkinLabel.ActiveSelf);
        // The screen opens on the page of the worn skin, the second.
        Assert.Equal([false, false, false, false, true, true, true, true], ButtonsShown(screen));
        // A stale handler call past the last skin changes nothing.
        screen.BuySkin();
        // Just one price has left the balance, so the extra BuySkin call neither charged again nor
        // raised the count past the last skin.
        Assert.Equal(10000 - Price(last), GoldManager.Instance.Gold);
        Assert.Equal(last + 1, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
    }

    [Fact]
    public void The_skins_come_in_pages_of_four_and_the_page_buttons_move_between_them()
    {
        // Six unlocked skins fill page one, indexes 0 to 3, and half of page two: 4 and 5 are
        // owned, while 6 and 7 are locked.
        var (game, screen) = Open(unlocked: 6);
        using var _ = game;
        Assert.Equal([true, true, true, true, false, false, false, false], ButtonsShown(screen));
        Assert.Equal("1/2", screen.pageText!.Value);
        Assert.False(screen.previousPageButton!.IsInteractable());

        game.Tap("Next skins");
        Assert.Equal([false, false, false, false, true, true, false, false], ButtonsShown(screen));
        // Only the locked skins keep a slot, the way to their preview.
        Assert.Equal([false, false, false, false, false, false, true, true], screen.skinSlots.Select(s => s.ActiveSelf));
        Assert.Equal("2/2", screen.pageText.Value);
        Assert.False(screen.nextPageButton!.IsInteractable());

        // A skin on the second page is worn from there, and the stage shows it.
        game.Tap("Skin 6");
        Assert.Equal(5, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.True(screen.GetComponentInChildren<SkinsSwitcher>()!.Transform.GetChild(5).GameObject.ActiveSelf);
        game.Tap("Previous skins");
        Assert.Equal([true, true, true, true, false, false, false, false], ButtonsShown(screen));
    }

    [Fact]
    public void A_locked_slot_shows_its_skin_on_the_stage_with_its_price_and_only_the_next_skin_can_be_bought()
    {
        // The gold covers both prices together, so when the third skin is refused below, the
        // reason is the buying order and not the balance.
        var (game, screen) = Open(gold: Price(1) + Price(2));
        using var _ = game;
        var switcher = screen.GetComponentInChildren<SkinsSwitcher>()!;
        var showcase = screen.showcase!;
        var note = screen.inOrderNote!;
        // Unit names begin with their skin's folder, so an unchanged list of names shows that a
        // preview leaves the army in the level undressed by it.
        static string[] Field() => PlayerSquad.Instance.Units.Select(u => u.GameObject.Name).ToArray();
        var field = Field();
        // Gives the index of the first active child on the stage, or -1 when none is active.
        int StageShows() => switcher.Transform.Children.Select(c => c.GameObject.ActiveSelf).ToList().IndexOf(true);

        // The next skin: its army and name on the stage, its price on a live buy button; nothing is worn.
        game.Tap("Slot 2");
        game.Frames(1);
        // Slot 2 previews index 1 on the stage while the saved skin stays 0.
        Assert.Equal((1, 1, 0), (screen.PreviewedSkin, StageShows(), SavestateHolder.GetIntKey(SavestateType.Skin)));
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Crimson/", f.Name));
        Assert.Equal(Price(1).ToString(), screen.costText.Value);
        Assert.True(screen.buyButton.IsInteractable());
        Assert.False(note.ActiveSelf);
        Assert.Equal(field, Field());

        // One past the next: shown with its own price, but skins are bought in order, so the button is off and says why.
        game.Tap("Slot 3");
        game.Frames(1);
        Assert.Equal((2, 2, 2), (screen.PreviewedSkin, StageShows(), Array.FindIndex(screen.previewMarks, m => m.ActiveSelf)));
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Forest/", f.Name));
        Assert.Equal(Price(2).ToString(), screen.costText.Value);
        Assert.False(screen.buyButton.IsInteractable());
        Assert.True(note.ActiveSelf);
        // Tries both ways in, a click on the disabled button and a direct call of the handler.
        // Neither may touch the gold, the unlocked count or the worn skin.
        game.Click(screen.buyButton);
        screen.BuySkin(); // a stale handler call buys nothing either
        Assert.Equal((Price(1) + Price(2), 1, 0), (GoldManager.Instance.Gold, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins), SavestateHolder.GetIntKey(SavestateType.Skin)));

        // Back to the next one, and the purchase goes as it always did: the bought skin is worn and the stage follows.
        game.Tap("Slot 2");
        game.Tap("Buy");
        game.Frames(1);
        // What remains is exactly the price of the third skin, and a previewed skin of -1 means
        // the purchase ended the preview, so the stage now shows the worn skin.
        Assert.Equal((Price(2), 2, 1, -1), (GoldManager.Instance.Gold, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins), SavestateHolder.GetIntKey(SavestateType.Skin), screen.PreviewedSkin));
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Crimson/", f.Name));
        Assert.Equal(Price(2).ToString(), screen.costText.Value);

        // A preview does not outlive the screen: it opens again on the worn skin.
        game.Tap("Slot 4");
        game.Tap("Close");
        game.Tap("Army button");
        game.Frames(1);
        Assert.Equal((-1, 1, -1), (screen.PreviewedSkin, StageShows(), Array.FindIndex(screen.previewMarks, m => m.ActiveSelf)));
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Crimson/", f.Name));
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void A_stale_buy_button_does_not_spend_gold_the_balance_no_longer_holds()
    {
        // The balance equals the price, so spending a single gold is enough to make the skin too
        // dear while the button still looks live. BuySkin therefore has to check the balance
        // itself when tapped.
        var (game, screen) = Open(gold: Price(1));
        using var _ = game;
        Assert.True(screen.buyButton.IsInteractable());

        // The balance drops while the screen is open; nothing refreshes the button's state.
        GoldManager.Instance.SpendGold(1);
        Assert.True(screen.buyButton.IsInteractable());
        game.Tap("Buy");

        Assert.Equal(Price(1) - 1, GoldManager.Instance.Gold);
        Assert.Equal(1, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
        Assert.Equal(0, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.False(screen.newSkinLabel.ActiveSelf);
    }

    /// <summary>
    /// Wearing a skin replaces the unit objects instead of repainting them, so the test takes
    /// positions, power and hero level beforehand and compares them with those of the new units.
    /// </summary>
    [Fact]
    public void Wearing_a_skin_redresses_every_unit_and_the_hero_at_once_in_place_and_keeps_the_army_as_it_was()
    {
        var (game, _) = Open(unlocked: 3);
        using var __ = game;
        // Inactive units are included, so one that is switched off cannot escape the count or the
        // name checks.
        static Unit[] Army() => PlayerSquad.Instance.UnitsParent.GameObject.GetComponentsInChildren<Unit>(includeInactive: true).ToArray();
        var before = Army();
        Assert.NotEmpty(before);
        Assert.All(before, u => Assert.StartsWith("Skins/Azure/", u.GameObject.Name));
        var poses = before.Select(u => u.Transform.Position).ToArray();
        var (power, level) = (PlayerSquad.Instance.Power, PlayerSquad.Instance.Hero!.Level);

        game.Tap("Skin 3");

        var after = Army();
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.Equal(before.Length, after.Length);
        Assert.All(after, u => Assert.StartsWith("Skins/Forest/", u.GameObject.Name));
        Assert.Contains(after, u => u.GameObject.Name == "Skins/Forest/Hero");
        // The old units must be gone, or the squad would stand there twice.
        Assert.All(before, u => Assert.False(u.IsAlive()));
        // Both sides are sorted by X and then Z, because what counts is that the same places are
        // filled, not which unit comes first.
        Assert.Equal(poses.OrderBy(p => p.X).ThenBy(p => p.Z), after.Select(u => u.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z));
        // Here order does count: the squad's own list must hold the new units in the order of the
        // hierarchy, with no old one left in it.
        Assert.Equal(after, PlayerSquad.Instance.Units);
        Assert.Equal((power, level), (PlayerSquad.Instance.Power, PlayerSquad.Instance.Hero!.Level));

        // The new army still fights: the first floor is taken as before.
        game.Tap("Close");
        // A floor no stronger than the squad is picked, so the fight can be won and RunUntil comes
        // to an end.
        var floor = game.Floors.First(f => !f.IsLocked && f.Power <= power);
        game.Tap(floor);
        game.RunUntil(() => floor.IsCleared);
    }

    [Fact]
    public void The_screen_looks_through_its_view_onto_the_real_units_in_the_worn_skin_shown_only_while_it_is_open()
    {
        var (game, screen) = Open(unlocked: 3);
        using var _ = game;
        var view = screen.GetComponentInChildren<SceneView>()!;
        var showcase = view.Root!.GameObject.GetComponent<ArmyShowcase>()!;
        Assert.True(screen.preview!.ActiveSelf);
        // The view has a camera of its own, and the level's main camera must stay the main one
        // while the screen is open.
        Assert.False(view.Camera!.IsMain);
        Assert.NotSame(Camera.Main(game.World), view.Camera);
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Azure/", f.Name));
        Assert.Contains(showcase.Shown, f => f.GetComponent<Unit>() != null);

        game.Tap("Skin 2");
        game.Frames(1);
        Assert.All(showcase.Shown, f => Assert.StartsWith("Skins/Crimson/", f.Name));
        // The stand turns by itself, so ten frames without input must change its rotation.
        var turned = showcase.stand.LocalRotation;
        game.Frames(10);
        Assert.NotEqual(turned, showcase.stand.LocalRotation);

        game.Tap("Close");
        Assert.False(screen.preview.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_switcher_shows_only_the_child_of_the_chosen_skin(int skin)
    {
        var s = TestWorld.WithContent();
        s.World.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Skin), skin);
        var switcher = s.World.CreateObject("Switcher");
        // The five children exist before the switcher is added, and their order gives the skin
        // index. For skin 1 the expected flags are false, true, false, false, false.
        for (var i = 0; i < 5; i++) s.World.CreateObject("Display " + i, switcher.Transform);
        switcher.AddComponent<SkinsSwitcher>();
        s.Frames(1);

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == skin), switcher.Transform.Children.Select(c => c.GameObject.ActiveSelf));
    }
}
