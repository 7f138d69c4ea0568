using Tarvex.Content;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.UI;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>
    /// The real game driven by keys in a window of a given size: the focus ring on the start screen, on a floor
    /// with the keys' hint, then on the army screen, the pause menu and the quiz, each saved as a PNG.
    /// Arguments: WIDTHxHEIGHT, the folder for the pictures, optionally the level's index in the list.
    /// </summary>
    private static int FocusShots(string work, Log log, Dictionary<string, object> results, string[] args)
    {
        var size = args[2].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var folder = Path.GetFullPath(args[3]);
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput();
        var level = args.Length > 4 ? int.Parse(args[4]) : 0;
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(work, "data"), Headless = false, Log = log });
        world.Input = input;
        if (level > 0) SavestateHolder.SetIntKey(SavestateType.Level, level);
        GameBoot.Start(world);
        GameObject? quiz = null;
        var taken = 0;
        void Shot(World w, string name)
        {
            ((RaylibRenderer)w.Renderer!).RequestScreenshot(Path.Combine(folder, $"{width}x{height}-focus-{(level > 0 ? $"level{level + 1}-" : "")}{name}.png"));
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
                switch (frame)
                {
                    case 40: input.PressKey(Key.Tab); break;
                    case 50: Shot(w, "start"); break;
                    case 51: w.Scenes.LoadScene(GameContent.GameSceneIndex); break;
                    case 190 when level == 0: input.PressKey(Key.Up); break;
                    case 200: Shot(w, "level-hint"); break;
                    case 201: w.FindAll<CustomizeScreen>(includeInactive: true)[0].Open(); break;
                    case 205: input.PressKey(Key.Tab); break;
                    case 215: Shot(w, "army"); break;
                    case 216: Modal.DismissTopMost(w); break;
                    case 220: input.PressKey(Key.P); break;
                    case 225: input.PressKey(Key.Tab); break;
                    case 235: Shot(w, "pause"); break;
                    case 236: input.PressKey(Key.P); break;
                    case 255: quiz = w.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements); break;
                    case 262: input.PressKey(Key.Right); break;
                    case 275: Shot(w, "quiz"); break;
                }
            },
        });
        results["shots"] = taken;
        return code;
    }
}
