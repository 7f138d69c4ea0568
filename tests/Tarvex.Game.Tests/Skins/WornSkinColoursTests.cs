/*
 * Checks that the things marking the player's side follow the worn skin: the power badge, the camp
 * flags and the shield on the army button. One test plays until a flag is up, changes skin through
 * the army screen and compares snapshots taken by Seen. Another goes through the skins under both
 * palettes and inspects the list of items actually drawn, for the player's badge and the enemies'
 * alike. The last one checks the palettes themselves, without a running level.
 */
using System.Numerics;
using Tarvex.Bot;
using Tarvex.Content.Army;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Skins;

/// <summary>What marks the player's side beside the units (the power badge, the flags of taken camps, the ARMY shield) in the worn skin.</summary>
public sealed class WornSkinColoursTests
{
    // The blue the game was drawn in, which the first skin keeps.
    private static readonly Color BlueRim = new(0.2f, 0.5f, 1f);
    private static readonly Color BlueInk = new(0.06f, 0.16f, 0.45f);
    private static readonly Color BlueFlag = new(0.18f, 0.45f, 0.98f);

    /// <summary>
    /// Records compare by value, so one Assert.Equal covers the whole appearance. Flag is null
    /// until a camp has been taken.
    /// </summary>
    private sealed record Look(Color Rim, Color Fill, Color Shine, Color Ink, string BadgeShield, string Icon, Color? Flag);

    /// <summary>
    /// Reads the look from the live scene at the moment of the call. Single throws when a badge
    /// part or the army icon is missing or doubled; just the flag may be absent.
    /// </summary>
    private static Look Seen(World world)
    {
        var badge = PlayerSquad.Instance.Label;
        Image Part(string name) => badge.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Name == name);
        var value = badge.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "Value");
        var icon = world.FindAll<Image>().Single(i => i.Name == "Army icon");
        var flag = world.FindAll<MeshRenderer>().FirstOrDefault(r => r.Name == "Flag cloth");
        return new Look(badge.GetComponent<Image>()!.Color, Part("Fill").Color, Part("Shine").Color, value.Color, Part("Shield").Sprite!.Name, icon.Sprite!.Name, flag?.SharedMaterial.Color);
    }

    [Fact]
    public void The_first_skin_keeps_the_blue_and_wearing_another_repaints_the_badge_the_flags_and_the_army_shield_at_once()
    {
        using var game = new TestWorld();
        game.UseLevels("battleground_meadow_road");
        game.World.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.UnlockedSkins), 3);
        game.StartGame();
        var world = game.World;

        // The scripted player takes the first camp, which raises a flag.
        var player = new ScriptedPlayer(world, levels: 1);
        // The player gives its orders before each frame until a flag exists. The limit of 60 * 60
        // is 3600 frames, so a stuck player fails the test instead of hanging it.
        for (var frames = 0; Seen(world).Flag == null; frames++)
        {
            Assert.True(frames < 60 * 60, "no camp was taken in a minute of play");
            player.BeforeFrame();
            game.Frames(1);
        }
        // The scripted player gives no more orders from here; the level runs on until no hostile
        // squad is left, and then the look is taken.
        game.RunUntil(() => PlayerSquad.Instance.HostileSquad == null);

        var blue = Seen(world);
        var face = SkinColours.Default.BadgeFill;
        // Rim, ink and flag are fixed colours, while the face comes from the default palette and
        // the shine is computed from the face.
        Assert.Equal(new Look(BlueRim, face, Tarvex.UI.PowerText.Shine(face), BlueInk, "shield", "shield", BlueFlag), blue);

        // Worn from the army screen in the middle of the level: what is already up changes with it.
        game.Tap("Army button");
        game.Frames(1);
        game.Tap("Skin 3");
        game.Tap("Close");
        game.Frames(1);
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.Skin));

        var forest = Seen(world);
        // The other skin is held to relations, not exact values: green leads in the rim, the flag
        // repeats the rim, and the button and the badge share one shield.
        Assert.True(forest.Rim.G > forest.Rim.R && forest.Rim.G > forest.Rim.B, $"the forest badge's rim is not green: {forest.Rim}");
        Assert.Equal(forest.Rim, forest.Flag);
        Assert.Equal(Tarvex.UI.PowerText.Shine(forest.Fill), forest.Shine);
        Assert.NotEqual(BlueInk, forest.Ink);
        Assert.NotEqual("shield", forest.Icon);
        Assert.Equal(forest.Icon, forest.BadgeShield);
        Assert.True(IconLibrary.TryGet(forest.Icon, out var shield), $"no icon named '{forest.Icon}'");
        // The shield's drawing must contain the rim colour itself, so that icon and badge read as
        // one.
        Assert.Contains(shield.Shapes.ToArray(), s => s.Color == forest.Rim);

        // And back: the first skin's look returns exactly.
        game.Tap("Army button");
        game.Frames(1);
        game.Tap("Skin 1");
        game.Tap("Close");
        game.Frames(1);
        Assert.Equal(blue, Seen(world));
    }

    /// <summary>
    /// As drawn, in every skin and both palettes: the player's badge carries the worn skin's shield and a light face,
    /// and no tick or cross; every enemy badge with odds carries its tick or cross and no shield of any skin.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_badge_carries_the_skin_shield_and_an_enemy_badge_never_does_in_every_skin(bool safePalette)
    {
        using var game = new TestWorld();
        game.UseLevels("battleground_meadow_road");
        Tarvex.UI.DesktopSettings.For(game.World).SetSafePalette(safePalette);
        game.StartGame();
        var world = game.World;
        game.RunUntil(() => world.FindAll<EnemySquad>().Any(e => e.Label.ShowsBeatable != null));
        // Holds the shields of every skin, not just the worn one, because an enemy badge may carry
        // none of them.
        var shields = Enumerable.Range(0, GameSettings.Instance.SkinCount).Select(i => SkinColours.For(i).ArmyIcon).ToHashSet();
        // The weights add up to 1, so white gives 1 and black 0, with green counting far more than
        // blue.
        static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

        for (var skin = 0; skin < GameSettings.Instance.SkinCount; skin++)
        {
            // The skin is saved directly, without the army screen, so the badge has to pick the
            // change up within the two frames that follow.
            SavestateHolder.SetIntKey(SavestateType.Skin, skin);
            game.Frames(2);
            var palette = SkinColours.For(skin);
            var items = new List<UiDrawItem>();
            CanvasSystem.For(world).BuildDrawList(items);
            // Keeps the items whose nearest badge above them is the given one, and drops those at
            // half opacity or fainter, so hidden marks do not count as drawn.
            List<UiDrawItem> DrawnOf(Tarvex.UI.PowerText badge) =>
                [.. items.Where(i => i.Alpha > 0.5f && i.Graphic.GetComponentInParent<Tarvex.UI.PowerText>() == badge)];
            // An item without an image, such as the number, gives null here, which is why the
            // shield check on enemies tests for null first.
            static string?[] Sprites(List<UiDrawItem> drawn) => [.. drawn.Select(i => i.Image?.Sprite?.Name)];

            var player = DrawnOf(PlayerSquad.Instance.Label);
            Assert.True(player.Count > 0, $"skin {skin}: the player's badge is not drawn");
            var whole = player.Single(i => i.Graphic.GameObject == PlayerSquad.Instance.Label.GameObject);
            var mark = Assert.Single(player, i => i.Image?.Sprite?.Name == palette.ArmyIcon);
            var number = player.Single(i => i.Text != null);
            Assert.DoesNotContain("beatable", Sprites(player));
            Assert.DoesNotContain("too strong", Sprites(player));
            Assert.Equal(palette.BadgeRim, whole.Color);
            // The shield stands inside the badge and clear of the number.
            Assert.True(whole.PixelRect.Contains(new Vector2(mark.PixelRect.X, mark.PixelRect.Y)) && whole.PixelRect.Contains(new Vector2(mark.PixelRect.XMax, mark.PixelRect.YMax)),
                $"skin {skin}: the shield {mark.PixelRect} sticks out of the badge {whole.PixelRect}");
            // The shield stands left of the number and may overlap it by at most half a pixel.
            Assert.True(mark.PixelRect.XMax <= number.PixelRect.X + 0.5f, $"skin {skin}: the shield {mark.PixelRect} runs into the number {number.PixelRect}");
            var face = player.Single(i => i.Image?.Name == "Fill").Color;

            var enemies = world.FindAll<EnemySquad>().Where(e => e.Label.ShowsBeatable != null).ToList();
            Assert.NotEmpty(enemies);
            foreach (var enemy in enemies)
            {
                var drawn = DrawnOf(enemy.Label);
                var sprites = Sprites(drawn);
                Assert.Contains(enemy.Label.ShowsBeatable == true ? "beatable" : "too strong", sprites);
                Assert.DoesNotContain(sprites, s => s != null && shields.Contains(s));
                // A light face against the odds' strong fill: told apart before the marks are read.
                var fill = drawn.Single(i => i.Image?.Name == "Fill").Color;
                // The difference has a direction: the player's face must be the lighter one. A
                // face of 0.85 against a fill of 0.55 passes with 0.30, while 0.75 against 0.55
                // fails with 0.20.
                Assert.True(Luma(face) - Luma(fill) >= 0.25f, $"skin {skin}: the player's face {face} is too near the enemy's fill {fill}");
            }
        }
    }

    [Fact]
    public void Every_skin_has_a_badge_colour_and_an_army_shield_of_its_own()
    {
        using var content = TestWorld.WithContent();
        var count = GameSettings.Instance.SkinCount;
        var palettes = Enumerable.Range(0, count).Select(SkinColours.For).ToList();
        // Two skins sharing a rim colour would make the distinct count one less than the number of
        // skins; the next line does the same for the shields.
        Assert.Equal(count, palettes.Select(p => p.BadgeRim).Distinct().Count());
        Assert.Equal(count, palettes.Select(p => p.ArmyIcon).Distinct().Count());
        Assert.All(palettes, p => Assert.True(IconLibrary.TryGet(p.ArmyIcon, out _), p.ArmyIcon));
    }
}
