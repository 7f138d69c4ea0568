using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The game played with no pointer at all: keys alone, then a pad alone.</summary>
public class KeysAndPadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_tower_level_and_a_battleground_level_are_won_and_a_skin_bought_without_a_pointer(bool pad)
    {
        // Not headless: the headless start presses PLAY with the pointer, and this player has none.
        using var game = new TestWorld(new TestWorldOptions { Seed = 7, Headless = false, RecordAudio = false });
        DesktopSettings.Use(game.World, null);
        var hands = new ButtonHands(game, pad);
        GameBoot.Start(game.World);
        game.RunUntil(() => game.World.FindAll<Button>().Any(b => b.GameObject.Name == "Play" && b.IsInteractable()), 30f);
        hands.ChooseButton("Play");
        game.RunUntil(() => game.World.Scenes.ActiveSceneIndex == GameContent.GameSceneIndex && GameState.Exists, 30f);

        Assert.Equal(GameMode.Tower, Mode());
        Assert.True(hands.PlayLevel(), "the first level was lost");
        GoOn(game, hands);
        Assert.Equal(GameMode.Battleground, Mode());

        // The army screen from the HUD's button, BUY on it, and back out.
        GoldManager.Instance.AddGold(100_000);
        hands.ChooseButton("Army button");
        game.RunUntil(() => game.World.FindFirst<CustomizeScreen>() != null, 5f);
        hands.ChooseButton("Buy");
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
        hands.Press(UiAction.Cancel);
        game.Frames(2);
        Assert.Null(game.World.FindFirst<CustomizeScreen>());

        Assert.True(hands.PlayLevel(), "the battleground level was lost");
        Assert.Empty(game.Errors);
    }

    private static GameMode Mode()
    {
        LevelsSettings.Instance.GetLevel(out var mode, out _);
        return mode;
    }

    // From the win card to the next level: NEXT, then the ad's close when one shows.
    private static void GoOn(TestWorld game, ButtonHands hands)
    {
        var loads = game.World.Scenes.LoadCount;
        game.RunUntil(() => Interactable(game, "NEXT"), 20f);
        hands.ChooseButton("NEXT");
        for (var i = 0; i < 3000 && game.World.Scenes.LoadCount == loads; i++)
        {
            if (Interactable(game, ScriptedPlayer.AdCloseButton)) hands.ChooseButton(ScriptedPlayer.AdCloseButton);
            else game.Frames(1);
        }
        game.RunUntil(() => GameState.Exists && GameState.Instance.State == RoundState.InProgress, 20f);
    }

    private static bool Interactable(TestWorld game, string name) =>
        game.World.FindAll<Button>().Any(b => b.GameObject.Name == name && b.IsInteractable());
}
