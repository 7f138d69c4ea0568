using Tarvex.Content;
using Tarvex.Content.Tower;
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
    /// The real game in a window of a given size: the start screen, a level of the list, then the army screen,
    /// the pause menu, the settings, the boss quiz and the win screen opened in turn, each saved as a PNG.
    /// Arguments: WIDTHxHEIGHT, the level's index in the list, the folder for the pictures, then optionally "fight",
    /// "lang=CODE", "palette=safe", "motion=off" and "scale=1.5" for the look a player chose.
    /// </summary>
    private static int Shots(string work, Log log, Dictionary<string, object> results, string[] args)
    {
        var size = args[2].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var level = int.Parse(args[3]);
        var folder = Path.GetFullPath(args[4]);
        // "fight": after the level, the elevator rides to the second floor and the fight view is taken instead.
        var fight = args.Length > 5 && args[5] == "fight";
        string Option(string name) => args.Skip(5).FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "";
        Directory.CreateDirectory(folder);
        var language = Option("lang");
        var world = GameBoot.CreateWorld(new BootOptions
        {
            DataDir = Path.Combine(work, "data"),
            Headless = false,
            Log = log,
            Language = language.Length > 0 ? language : Texts.English,
        });
        // The look's choices live in memory: the pictures never read or change the machine's own settings.
        var desktop = DesktopSettings.Use(world, null);
        desktop.SetSafePalette(Option("palette") == "safe");
        if (Option("motion") == "off") desktop.SetMotion(MotionLevel.Off);
        if (Option("scale") is { Length: > 0 } scale) desktop.SetInterfaceScale(float.Parse(scale, global::System.Globalization.CultureInfo.InvariantCulture));
        SavestateHolder.SetIntKey(SavestateType.Level, level);
        GameBoot.Start(world);
        GameObject? quiz = null;
        var taken = 0;
        void Shot(World w, string name)
        {
            ((RaylibRenderer)w.Renderer!).RequestScreenshot(Path.Combine(folder, $"{width}x{height}-{name}.png"));
            taken++;
        }
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = 330,
            ConfigFolder = "",
            Audio = false,
            UseRealInput = false,
            FixedDelta = 1f / 60f,
            BeforeFrame = (w, frame) =>
            {
                if (fight)
                {
                    if (frame == 40) w.Scenes.LoadScene(GameContent.GameSceneIndex);
                    if (frame == 200) Elevator.Instance.TryToMoveToFloor(Gameplay.Tower.Instance.Floors[1]);
                    if (frame == 320) Shot(w, "fight");
                    return;
                }
                switch (frame)
                {
                    case 40: Shot(w, "start"); break;
                    case 41: w.Scenes.LoadScene(GameContent.GameSceneIndex); break;
                    case 200: Shot(w, "level"); break;
                    case 201: w.FindAll<CustomizeScreen>(includeInactive: true)[0].Open(); break;
                    case 215: Shot(w, "army"); break;
                    case 216: Modal.DismissTopMost(w); break;
                    case 220: w.FindAll<PauseMenu>(includeInactive: true)[0].Pause(); break;
                    case 235: Shot(w, "pause"); break;
                    case 236: w.FindAll<PauseMenu>(includeInactive: true)[0].OpenSettings(); break;
                    case 250: Shot(w, "settings"); break;
                    case 251: w.FindAll<PauseMenu>(includeInactive: true)[0].Resume(); break;
                    case 255: quiz = w.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements); break;
                    case 275: Shot(w, "quiz"); break;
                    case 276: w.DestroyImmediate(quiz!); break;
                    case 280: UiFlow.For(w).SendGameEvent(GameState.LevelCompleteEvent); break;
                    case 320: Shot(w, "win"); break;
                }
            },
        });
        results["shots"] = taken;
        return code;
    }
}
