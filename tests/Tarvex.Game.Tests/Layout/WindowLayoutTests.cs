using Tarvex.Content;
using Tarvex.Content.Screens;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Layout;

/// <summary>
/// Every screen and card at every window shape the game supports, in every language (and the pseudo-language,
/// whose texts are all 40 % longer) and at the ends of the interface scale, checked from the engine's own layout.
/// </summary>
public sealed class WindowLayoutTests
{
    /// <summary>Tall portrait to ultra-wide, and the smallest window the game allows.</summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 600, 1400 }, { 800, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
        { Screen.MinimumWidth, Screen.MinimumHeight },
    };

    /// <summary>Each language at the usual size, and the interface's smallest and largest scale in English and the pseudo-language.</summary>
    public static readonly TheoryData<string, float> Looks = new()
    {
        { "en", 1f }, { "ru", 1f }, { "de", 1f }, { "fr", 1f }, { "es", 1f }, { "pt-BR", 1f }, { "pl", 1f }, { TextTable.PseudoLanguage, 1f },
        { "en", DesktopSettings.MinimumInterfaceScale }, { "en", DesktopSettings.MaximumInterfaceScale },
        { TextTable.PseudoLanguage, DesktopSettings.MaximumInterfaceScale },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_screen_fits_every_window(string language, float scale)
    {
        var problems = new List<string>();
        foreach (var row in Sizes)
        {
            var (width, height) = ((int)row[0], (int)row[1]);
            CheckStart(width, height, language, scale, problems);
            CheckTower(width, height, language, scale, problems);
            CheckBattleground(width, height, language, scale, problems);
        }
        Assert.True(problems.Count == 0, $"{language} at {scale:0%}:\n" + string.Join("\n", problems));
    }

    /// <summary>The language and interface size a player chose, kept in memory only.</summary>
    private static void Choose(World world, string language, float scale)
    {
        var texts = Texts.For(world);
        texts.SystemLanguage = language;
        Assert.True(texts.SetLanguage(language), language);
        DesktopSettings.Use(world, null).SetInterfaceScale(scale);
    }

    private static void CheckStart(int width, int height, string language, float scale, List<string> problems)
    {
        // Not a headless boot: nobody presses Play by itself, so the start screen stays up.
        using var game = new TestWorld(new TestWorldOptions { Headless = false, RecordAudio = false });
        var world = game.World;
        Choose(world, language, scale);
        world.Screen.Resize(width, height);
        // Once the campaign is won the screen has all its rows: the day's card, ENDLESS beside PLAY.
        world.Preferences.SetInt(RoundRecord.CompletedKey, 1);
        GameBoot.Start(world);
        game.RunUntil(() => BannerShows(world), 2f);
        LayoutCheck.Check(world, "start", problems, "Play", "Endless", "Army", "Settings", "Quit");
        var start = world.FindFirst<Tarvex.Content.Screens.StartScreen>()!;
        start.Army.Open();
        game.Frames(3);
        LayoutCheck.Check(world, "start army", problems, "Close", "Skin 1");
        start.Army.Close();
        start.Settings.Open();
        game.Frames(3);
        LayoutCheck.Check(world, "start settings", problems, "Close", "Mute", "BACK");
        start.Settings.Close();
    }

    private static void CheckTower(int width, int height, string language, float scale, List<string> problems)
    {
        // The debug panel is on throughout: it must fit beside every card too.
        using var game = new TowerWorld(["tower_the_gatekeeper"], DebugSwitch.Enable);
        Choose(game.World, language, scale);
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
        LayoutCheck.Check(w, "pause", problems, "Close", "RESUME", "RESTART", "SETTINGS", "LEAVE");
        // The card stands in the middle across the window, as the HUD's centre pill and the banner do.
        var card = w.FindAll<AreaFitter>().First(f => f.Name == "Pause card frame").GetComponent<RectTransform>()!.WorldRect;
        if (MathF.Abs(card.Center.X - width / 2f) > 2f) problems.Add($"{width}x{height} pause: the card's centre is at x {card.Center.X:0}, the window's at {width / 2f:0}");
        pause.AskToLeave();
        game.Frames(3);
        LayoutCheck.Check(w, "leave the level?", problems, "Close", "STAY", "Confirm leave");
        pause.StayInLevel();
        pause.OpenSettings();
        game.Frames(3);
        LayoutCheck.Check(w, "settings", problems, "Close", "Music down", "Music up", "Effects down", "Effects up", "Mute", "Language", "Comfort", "BACK");
        pause.settingsPanel.OpenComfort();
        game.Frames(3);
        LayoutCheck.Check(w, "comfort", problems, "Close", "Palette", "Motion", "Size down", "Size up", "Comfort back");
        pause.Resume();

        var quiz = w.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements);
        game.Frames(3);
        LayoutCheck.Check(w, "quiz", problems, "Answer 1", "Answer 2", "Answer 3", "Pause button");
        w.DestroyImmediate(quiz);

        // The intro's ribbon names the level in each kind of run.
        foreach (var (run, play) in new (string, Action)[] { ("campaign", LevelRuns.PlayCampaign), ("endless", LevelRuns.PlayEndless), ("daily", LevelRuns.PlayDaily) })
        {
            play();
            UiFlow.For(w).SendGameEvent(GameState.LevelStartEvent);
            game.Frames(30);
            LayoutCheck.Check(w, run + " intro", problems);
        }
        LevelRuns.PlayCampaign();

        UiFlow.For(w).SendGameEvent(GameState.LevelCompleteEvent);
        game.Frames(30);
        LayoutCheck.Check(w, "win", problems, "NEXT");

        UiFlow.For(w).SendGameEvent(RoundRecord.CampaignCompleteEvent);
        game.Frames(30);
        LayoutCheck.Check(w, "campaign complete", problems, GameScreens.PlayOnButton, GameScreens.EndlessButton);
    }

    private static void CheckBattleground(int width, int height, string language, float scale, List<string> problems)
    {
        using var game = new BattlegroundWorld("battleground_the_last_warlord");
        Choose(game.World, language, scale);
        game.World.Screen.Resize(width, height);
        game.Start();
        var w = game.World;
        Settle(game, w);
        LayoutCheck.Check(w, "battleground HUD", problems, "Pause button", "Army button");
        UiFlow.For(w).SendGameEvent(GameState.LevelFailEvent);
        game.Frames(30);
        LayoutCheck.Check(w, "lose", problems, "RETRY");
    }

    /// <summary>
    /// The three frames after the banner appears let the layout take it into account before
    /// anything is measured.
    /// </summary>
    private static void Settle(TestWorld game, World w)
    {
        game.RunUntil(() => BannerShows(w), 10f);
        game.Frames(3);
    }

    /// <summary>
    /// A presenter of another type or a missing banner counts as not showing, so callers go on
    /// stepping frames.
    /// </summary>
    private static bool BannerShows(World world) =>
        AdsSdk.For(world).Presenter is CanvasAdsPresenter { Banner: { } banner } && banner.ActiveInHierarchy;
}
