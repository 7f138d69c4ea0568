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
    private static readonly Color BlueFill = new(0.2f, 0.5f, 1f);
    private static readonly Color BlueBorder = new(0.06f, 0.16f, 0.45f);
    private static readonly Color BlueFlag = new(0.18f, 0.45f, 0.98f);

    private sealed record Look(Color Fill, Color Border, Color Shine, Color Outline, string Icon, Color? Flag);

    private static Look Seen(World world)
    {
        var badge = PlayerSquad.Instance.Label;
        Image Part(string name) => badge.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Name == name);
        var value = badge.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "Value");
        var icon = world.FindAll<Image>().Single(i => i.Name == "Army icon");
        var flag = world.FindAll<MeshRenderer>().FirstOrDefault(r => r.Name == "Flag cloth");
        return new Look(Part("Fill").Color, badge.GetComponent<Image>()!.Color, Part("Shine").Color, value.OutlineColor, icon.Sprite!.Name, flag?.SharedMaterial.Color);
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
        for (var frames = 0; Seen(world).Flag == null; frames++)
        {
            Assert.True(frames < 60 * 60, "no camp was taken in a minute of play");
            player.BeforeFrame();
            game.Frames(1);
        }
        game.RunUntil(() => PlayerSquad.Instance.HostileSquad == null);

        var blue = Seen(world);
        Assert.Equal(new Look(BlueFill, BlueBorder, Tarvex.UI.PowerText.Shine(BlueFill), BlueBorder, "shield", BlueFlag), blue);

        // Worn from the army screen in the middle of the level: what is already up changes with it.
        game.Tap("Army button");
        game.Frames(1);
        game.Tap("Skin 3");
        game.Tap("Close");
        game.Frames(1);
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.Skin));

        var forest = Seen(world);
        Assert.True(forest.Fill.G > forest.Fill.R && forest.Fill.G > forest.Fill.B, $"the forest badge is not green: {forest.Fill}");
        Assert.Equal(forest.Fill, forest.Flag);
        Assert.Equal(Tarvex.UI.PowerText.Shine(forest.Fill), forest.Shine);
        Assert.Equal(forest.Border, forest.Outline);
        Assert.NotEqual(BlueBorder, forest.Border);
        Assert.NotEqual("shield", forest.Icon);
        Assert.True(IconLibrary.TryGet(forest.Icon, out var shield), $"no icon named '{forest.Icon}'");
        Assert.Contains(shield.Shapes.ToArray(), s => s.Color == forest.Fill);

        // And back: the first skin's look returns exactly.
        game.Tap("Army button");
        game.Frames(1);
        game.Tap("Skin 1");
        game.Tap("Close");
        game.Frames(1);
        Assert.Equal(blue, Seen(world));
    }

    [Fact]
    public void Every_skin_has_a_badge_colour_and_an_army_shield_of_its_own()
    {
        using var content = TestWorld.WithContent();
        var count = GameSettings.Instance.SkinCount;
        var palettes = Enumerable.Range(0, count).Select(SkinColours.For).ToList();
        Assert.Equal(count, palettes.Select(p => p.BadgeFill).Distinct().Count());
        Assert.Equal(count, palettes.Select(p => p.ArmyIcon).Distinct().Count());
        Assert.All(palettes, p => Assert.True(IconLibrary.TryGet(p.ArmyIcon, out _), p.ArmyIcon));
    }
}
