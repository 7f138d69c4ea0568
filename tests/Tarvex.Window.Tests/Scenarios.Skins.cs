using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>
    /// The army shop and a worn skin in a real window: the shop previewing the next skin and one past it (each
    /// with its price), the ribbon after buying, then a battleground level played in the bought skin until a
    /// camp is taken, for the HUD and the captured flag. Arguments: WIDTHxHEIGHT, the battleground level's
    /// index in the list, the folder for the pictures, optionally "skin=N" to play in skin N (from 0) instead and
    /// "safe" to play in the colour-blind palette.
    /// </summary>
    private static int SkinShots(string work, Log log, Dictionary<string, object> results, string[] args)
    {
        var size = args[2].Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var level = int.Parse(args[3]);
        var folder = Path.GetFullPath(args[4]);
        Directory.CreateDirectory(folder);
        var wear = args.Skip(5).FirstOrDefault(a => a.StartsWith("skin=", StringComparison.Ordinal)) is { } w0 ? int.Parse(w0[5..]) : -1;
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(work, "data"), Headless = false, Log = log });
        SavestateHolder.SetIntKey(SavestateType.Level, level);
        var player = new ScriptedPlayer(world, QuizPolicy.Right, levels: 1) { ThinkSeconds = 0.35f };
        var taken = new HashSet<string>();
        double? flagAt = null;
        var shotAt = -1;
        var stop = false;
        CustomizeScreen Shop(World w) => w.FindFirst<StartScreen>()!.Army;
        void Shot(World w, string name)
        {
            if (!taken.Add(name)) return;
            ((RaylibRenderer)w.Renderer!).RequestScreenshot(Path.Combine(folder, $"{width}x{height}-{name}.png"));
        }
        if (args.Skip(5).Contains("safe")) DesktopSettings.For(world).SetSafePalette(true);
        GameBoot.Start(world);
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = 60 * 120,
            ConfigFolder = "",
            Audio = false,
            UseRealInput = false,
            FixedDelta = 1f / 60f,
            ShouldStop = () => stop,
            BeforeFrame = (w, frame) =>
            {
                if (w.Scenes.ActiveSceneIndex != GameContent.GameSceneIndex)
                {
                    switch (frame)
                    {
                        case 30: GoldManager.Instance.AddGold(GameSettings.Instance.SkinsCost[1] + 40); break;
                        case 40: Shop(w).Open(); break;
                        case 45: Shop(w).PreviewSkin(1); break;
                        case 80: Shot(w, "shop-preview"); break;
                        case 81: Shop(w).PreviewSkin(2); break;
                        case 110: Shot(w, "shop-preview-later"); break;
                        case 111: Shop(w).PreviewSkin(1); break;
                        case 115: Shop(w).BuySkin(); break;
                        case 140: Shot(w, "toast"); break;
                        case 142:
                            if (wear >= 0)
                            {
                                SavestateHolder.SetIntKey(SavestateType.UnlockedSkins, GameSettings.Instance.SkinCount);
                                Shop(w).SelectSkin(wear);
                            }
                            Shop(w).Close();
                            break;
                    }
                    if (frame > 150) player.BeforeFrame();
                    return;
                }
                if (flagAt == null && w.FindAll<MeshRenderer>().Any(r => r.Name == "Flag cloth")) flagAt = w.Clock.Time;
                // The picture is taken as this frame is drawn; the run ends the frame after.
                if (shotAt >= 0 && frame > shotAt) stop = true;
                if (flagAt is double t && w.Clock.Time - t >= 2.0 && shotAt < 0)
                {
                    Shot(w, "flag");
                    shotAt = frame;
                }
                // Once a camp is taken the player stops tapping, so the army stands with its badge by the flag.
                if (flagAt == null) player.BeforeFrame();
            },
        });
        results["shots"] = taken.Count;
        return code;
    }
}
