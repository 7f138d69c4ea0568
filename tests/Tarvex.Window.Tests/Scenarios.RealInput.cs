using System.Diagnostics;
using System.Numerics;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Gameplay;
using Tarvex.UI;
using static Raylib_cs.Raylib;

namespace Tarvex.Window.Tests;

/// <summary>
/// Scenarios driven by the window system's own input: xdotool sends X events through XTEST, as a mouse, a
/// touchpad or a keyboard would, and the game reads them through its real input.
/// </summary>
public static partial class Scenarios
{
    /// <summary>
    /// The real game at WIDTHxHEIGHT: a click with no hold on PLAY, then on an open floor, then on ARMY; each
    /// result says whether the click acted.
    /// </summary>
    private static int Taps(string work, Log log, Dictionary<string, object> results, string[] args)
    {
        var size = args[2].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(work, "data"), Headless = false, Log = log });
        GameBoot.Start(world);
        var player = new ScriptedPlayer(world);
        var step = 0;
        var waitFrom = 0;
        results["play"] = results["floor"] = results["army"] = false;
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = 1500,
            ConfigFolder = "",
            Audio = false,
            FixedDelta = 1f / 60f,
            ShouldStop = () => step == 6,
            BeforeFrame = (w, frame) =>
            {
                results["eventDriven"] = (w.Input as RaylibInput)?.NotEventDriven ?? "events";
                switch (step)
                {
                    case 0 when frame >= 40 && w.Scenes.ActiveSceneIndex == LevelLoader.StartSceneIndex:
                        var play = w.FindAll<Button>().FirstOrDefault(b => b.GameObject.Name == "Play" && b.IsInteractable());
                        if (play == null) break;
                        Click(w, play.GetComponent<RectTransform>()!.WorldCenter);
                        (step, waitFrom) = (1, frame);
                        break;
                    case 1:
                        if (w.Scenes.ActiveSceneIndex == LevelLoader.GameSceneIndex) (results["play"], step, waitFrom) = (true, 2, frame);
                        else if (frame - waitFrom > 30) step = 6;
                        break;
                    case 2 when frame - waitFrom > 90 && new TowerStrategy().IsReadyForTap(w):
                        var target = new TowerStrategy().ChooseTarget(w);
                        if (target == null || !player.TryAim(Camera.Main(w)!, target, out var screen, out _)) break;
                        Click(w, screen);
                        (step, waitFrom) = (3, frame);
                        break;
                    case 3:
                        if (Elevator.Instance.TargetFloor != null) (results["floor"], step) = (true, 4);
                        else if (frame - waitFrom > 30) step = 4;
                        break;
                    case 4:
                        var army = w.FindAll<Button>().FirstOrDefault(b => b.GameObject.Name == "Army button" && b.IsInteractable());
                        if (army == null) break;
                        Click(w, army.GetComponent<RectTransform>()!.WorldCenter);
                        (step, waitFrom) = (5, frame);
                        break;
                    case 5:
                        if (w.FindAll<CustomizeScreen>().Count > 0) (results["army"], step) = (true, 6);
                        else if (frame - waitFrom > 30) step = 6;
                        break;
                }
            },
        });
        return code;
    }

    /// <summary>
    /// The real game in a 900x700 window: F11 held for 100 ms from the keyboard, then again; the window's size is
    /// read after each.
    /// </summary>
    private static int F11Key(string work, Log log, Dictionary<string, object> results)
    {
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(work, "data"), Headless = false, Log = log });
        GameBoot.Start(world);
        var step = 0;
        var waitFrom = 0;
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Width = 900,
            Height = 700,
            Frames = 600,
            ConfigFolder = "",
            Audio = false,
            ShouldStop = () => step == 4,
            BeforeFrame = (w, frame) =>
            {
                if (frame == 0)
                {
                    results["monitorWidth"] = GetMonitorWidth(GetCurrentMonitor());
                    results["monitorHeight"] = GetMonitorHeight(GetCurrentMonitor());
                }
                if (frame < 20 || frame - waitFrom < 40) return;
                switch (step)
                {
                    case 0 or 2:
                        results[step == 0 ? "beforeWidth" : "fullWidth"] = GetScreenWidth();
                        results[step == 0 ? "beforeHeight" : "fullHeight"] = GetScreenHeight();
                        Xdotool("keydown F11 sleep 0.1 keyup F11");
                        (step, waitFrom) = (step + 1, frame);
                        break;
                    case 1 or 3:
                        results[step == 1 ? "afterWidth" : "backWidth"] = GetScreenWidth();
                        results[step == 1 ? "afterHeight" : "backHeight"] = GetScreenHeight();
                        (step, waitFrom) = (step + 1, frame);
                        break;
                }
            },
        });
        return code;
    }

    // A click with no hold at an engine screen point (bottom-left origin), in root coordinates for the X server.
    private static void Click(World w, Vector2 engine)
    {
        var at = GetWindowPosition();
        var scale = GetRenderWidth() > 0 ? (float)GetScreenWidth() / GetRenderWidth() : 1f;
        var x = (int)MathF.Round(at.X + engine.X * scale);
        var y = (int)MathF.Round(at.Y + (w.Screen.Height - engine.Y) * scale);
        Xdotool($"mousemove {x} {y} click 1");
    }

    // Waits for xdotool, so every event it sends is queued before the next frame's poll.
    private static void Xdotool(string command)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", command) { UseShellExecute = false }) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
    }
}
