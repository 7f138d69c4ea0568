using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.UI;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>
    /// The scripted player plays one level of the list in a real window, and the moments a player meets are saved
    /// as PNGs as they come: the start screen, the level as it opens and once its intro is gone, the boss quiz, the
    /// victory as it bursts and once it has settled, and the campaign-complete card after the last level.
    /// Arguments: WIDTHxHEIGHT, the level's index in the list, the folder for the pictures, optionally "wrong" for
    /// a quiz answered wrongly.
    /// </summary>
    private static int Moments(string work, Log log, Dictionary<string, object> results, string[] args)
    {
        var size = args[2].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var level = int.Parse(args[3]);
        var folder = Path.GetFullPath(args[4]);
        var quiz = args.Length > 5 && args[5] == "wrong" ? QuizPolicy.Wrong : QuizPolicy.Right;
        // "look": the scripted player waits before its first tap, so the level's own view is taken as it opens.
        var look = args.Length > 5 && args[5] == "look";
        Directory.CreateDirectory(folder);
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(work, "data"), Headless = false, Log = log });
        SavestateHolder.SetIntKey(SavestateType.Level, level);
        var player = new ScriptedPlayer(world, quiz, levels: 1) { ThinkSeconds = look ? 3.2f : 0.35f };
        var taken = new HashSet<string>();
        double? gameSince = null, quizSince = null, wonAt = null, lostAt = null, completeAt = null;
        var stop = false;
        UiFlow.For(world).OnGameEvent.Add(name =>
        {
            if (name == GameState.LevelCompleteEvent) wonAt = world.Clock.Time;
            if (name == GameState.LevelFailEvent) lostAt = world.Clock.Time;
            if (name == RoundRecord.CampaignCompleteEvent) completeAt = world.Clock.Time;
        });
        void Shot(World w, string name)
        {
            if (!taken.Add(name)) return;
            ((RaylibRenderer)w.Renderer!).RequestScreenshot(Path.Combine(folder, $"{width}x{height}-{name}.png"));
        }
        bool Since(double? at, double seconds) => at is double t && world.Clock.Time - t >= seconds;
        GameBoot.Start(world);
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = 60 * 200,
            ConfigFolder = "",
            Audio = false,
            UseRealInput = false,
            FixedDelta = 1f / 60f,
            ShouldStop = () => stop,
            BeforeFrame = (w, frame) =>
            {
                if (w.Scenes.ActiveSceneIndex != GameContent.GameSceneIndex)
                {
                    if (frame == 40) Shot(w, "start");
                    // The army shop over the start screen, opened on the page of a skin still locked.
                    if (frame == 42) w.FindFirst<Tarvex.Content.Screens.StartScreen>()!.Army.Open();
                    if (frame == 43) w.FindFirst<Tarvex.Content.Screens.StartScreen>()!.Army.NextPage();
                    if (frame == 70) Shot(w, "shop");
                    if (frame == 72) w.FindFirst<Tarvex.Content.Screens.StartScreen>()!.Army.Close();
                    if (frame > 75) player.BeforeFrame();
                    return;
                }
                gameSince ??= w.Clock.Time;
                if (Since(gameSince, 0.4)) Shot(w, "intro");
                if (Since(gameSince, 2.6)) Shot(w, "level");
                if (look && Since(gameSince, 2.7)) stop = true;
                if (w.FindFirst<BossTask>() != null) quizSince ??= w.Clock.Time;
                if (Since(quizSince, 0.25)) Shot(w, "quiz");
                if (Since(wonAt, 0.7)) Shot(w, "burst");
                if (Since(wonAt, 2.3)) Shot(w, "win");
                if (Since(lostAt, 0.5)) Shot(w, "boss-wins");
                if (Since(lostAt, 2.3)) Shot(w, "lose");
                if (Since(completeAt, 1.0)) Shot(w, "complete");
                if (Since(completeAt, 1.2) || (completeAt == null && (Since(wonAt, 6) || Since(lostAt, 3)))) stop = true;
                // Past the win the card is left up for its NEXT, so the campaign's card can come.
                if (Since(wonAt, 2.4) && !taken.Contains("next"))
                {
                    taken.Add("next");
                    var next = w.FindAll<Button>().FirstOrDefault(b => b.Name == "NEXT" && b.IsInteractable());
                    if (next != null) ((ScriptedInput)w.Input).Press(EventSystem.For(w).ScreenCenterOf(next.GetComponent<RectTransform>()!));
                    return;
                }
                if (wonAt == null && lostAt == null) player.BeforeFrame();
            },
        });
        results["shots"] = taken.Count;
        return code;
    }
}
