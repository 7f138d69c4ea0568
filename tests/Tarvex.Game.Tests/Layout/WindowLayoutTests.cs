using Tarvex.Content;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Layout;

/// <summary>Every screen and card at every window shape the game supports, checked from the engine's own layout.</summary>
public sealed class WindowLayoutTests
{
    /// <summary>Tall portrait to ultra-wide, and the smallest window the game allows.</summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 600, 1400 }, { 800, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
        { Screen.MinimumWidth, Screen.MinimumHeight },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window(int width, int height)
    {
        var problems = new List<string>();
        CheckStart(width, height, problems);
        CheckTower(width, height, problems);
        CheckBattleground(width, height, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void CheckStart(int width, int height, List<string> problems)
    {
        // Not a headless boot: nobody presses Play by itself, so the start screen stays up.
        using var game = new TestWorld(new TestWorldOptions { Headless = false, RecordAudio = false });
        var world = game.World;
        world.Screen.Resize(width, height);
        GameBoot.Start(world);
        game.RunUntil(() => BannerShows(world), 2f);
        LayoutCheck.Check(world, "start", problems, "Play");
    }

    private static void CheckTower(int width, int height, List<string> problems)
    {
        // The debug panel is on throughout: it must fit beside every card too.
        using var game = new TowerWorld(["tower_02"], DebugSwitch.Enable);
        game.World.Screen.Resize(width, height);
        game.Start();
        var w = game.World;
        Settle(game, w);
        LayoutCheck.Check(w, "tower HUD with the debug panel", problems, "Pause button", "Army button", "Debug SKIP", "Debug +500", "Debug RESET");

        var army = w.FindAll<CustomizeScreen>(includeInactive: true)[0];
        army.Open();
        game.Frames(3);
        LayoutCheck.Check(w, "army", problems, "Close", "Skin 1", "Debug +500");
        army.Close();

        var pause = w.FindFirst<PauseMenu>()!;
        pause.Pause();
        game.Frames(3);
        LayoutCheck.Check(w, "pause", problems, "Close", "RESUME", "RESTART", "SETTINGS", "QUIT");
        pause.OpenSettings();
        game.Frames(3);
        LayoutCheck.Check(w, "settings", problems, "Close", "Music down", "Music up", "Effects down", "Effects up", "Mute", "BACK");
        pause.Resume();

        var quiz = w.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements);
        game.Frames(3);
        LayoutCheck.Check(w, "quiz", problems, "Answer 1", "Answer 2", "Answer 3", "Pause button");
        w.DestroyImmediate(quiz);

        UiFlow.For(w).SendGameEvent(GameState.LevelCompleteEvent);
        game.Frames(30);
        LayoutCheck.Check(w, "win", problems, "NEXT");
    }

    private static void CheckBattleground(int width, int height, List<string> problems)
    {
        using var game = new BattlegroundWorld("campaign_16_the_last_warlord");
        game.World.Screen.Resize(width, height);
        game.Start();
        var w = game.World;
        Settle(game, w);
        LayoutCheck.Check(w, "battleground HUD", problems, "Pause button", "Army button");
        UiFlow.For(w).SendGameEvent(GameState.LevelFailEvent);
        game.Frames(30);
        LayoutCheck.Check(w, "lose", problems, "RETRY");
    }

    private static void Settle(TestWorld game, World w)
    {
        game.RunUntil(() => BannerShows(w), 10f);
        game.Frames(3);
    }

    private static bool BannerShows(World world) =>
        AdsSdk.For(world).Presenter is CanvasAdsPresenter { Banner: { } banner } && banner.ActiveInHierarchy;
}
