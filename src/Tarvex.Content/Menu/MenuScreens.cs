using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Content.Menu;

/// <summary>
/// What the game scene's screens gain beyond the HUD's level and gold: the pause and army buttons, the mode's
/// progress, and two canvases of their own, one for the menus (army screen, pause menu,
/// settings, the debug panel) above everything the level draws and one for the first level's hint beneath them.
/// </summary>
public static class MenuScreens
{
    /// <summary>Above the HUD, the labels and the hint; below the advertising canvas.</summary>
    public const int MenuSortOrder = 20;

    private static readonly Color ArmyButton = new(1f, 0.58f, 0.16f);

    /// <summary>Adds the buttons and progress to the game canvas's HUD layer and builds the menu and hint canvases.</summary>
    public static void AddTo(World world, Canvas gameCanvas, Transform hud)
    {
        var menus = UiKit.CreateCanvas(world, "Menu canvas", MenuSortOrder);
        var screen = CustomizeScreenTemplate.Build(world, menus.Transform);
        var pause = PauseMenuTemplate.Build(world, menus.Transform);
        TapHintTemplate.Build(world);
        TapHintTemplate.BuildPointer(world);

        var ui = Ui.Under(world, hud);
        ui.Button("Pause button", new Vector2(120, 120), UiKit.Pill, Sprite.Rounded(36)).Hud()
            .At(new Vector2(24, -25), new Vector2(0f, 1f), new Vector2(0f, 1f))
            .Children(b =>
            {
                for (var i = 0; i < 2; i++) b.Image("Bar", new Vector2(24, 64), Color.White, Sprite.Rounded(8)).At(i == 0 ? -20 : 20, 0).NoRaycast();
            })
            .Click(pause.Pause, pause);

        ui.Button("Army button", new Vector2(210, 210), ArmyButton, Sprite.Rounded(60)).Hud()
            .At(new Vector2(24, 24), Vector2.Zero, Vector2.Zero)
            .Children(b =>
            {
                // The shield wears the army's colours.
                b.Image("Army icon", new Vector2(120, 120), Color.White, Sprite.Icon("shield")).At(0, 22).NoRaycast()
                    .With<Image, WornSkinPaint>(paint => paint.paint = (_, colours) => paint.GetComponent<Image>()!.Sprite = Sprite.Icon(colours.ArmyIcon));
                b.Label("Army caption", new Vector2(200, 70), "", 50, Color.White, 3).Say("hud.army").At(0, -68);
            })
            .Click(screen.Open, screen);

        Text progressText = null!;
        var pill = ui.Image("Progress pill", new Vector2(320, 80), UiKit.Pill, Sprite.Rounded(40)).Hud()
            .At(new Vector2(0, -155), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).NoRaycast()
            .Children(p => progressText = p.Label("Progress", new Vector2(300, 76), "", 46, Color.White, 3))
            .Add(out HudProgress progress);
        progress.progressText = progressText;
        progress.holder = pill.GameObject;

        Text keysText = null!;
        // A HUD piece while it shows, so the level is framed clear of it.
        var keys = ui.Image("Key hint", new Vector2(860, 72), UiKit.Pill, Sprite.Rounded(36)).Hud()
            .At(new Vector2(0, -245), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).NoRaycast()
            .Children(p => keysText = p.Label("Key hint text", new Vector2(840, 68), "", 38, Color.White, 3).Say(KeyHint.KeysKey));
        // On the HUD itself, which stays active while the hint comes and goes.
        hud.GameObject.AddComponent(new KeyHint { text = keysText, holder = keys.GameObject });

        // Testers' buttons over every menu: the gold gift must reach the open army screen. They keep to the free
        // area like the HUD, and the menus' cards keep clear of them.
        Ui.Under(world, menus.Transform).HudPanel("Menu HUD").Children(m => DebugPanelTemplate.Build(m));
        // The HUD layer comes before the win and lose screens, whose shade must cover (and stop) every HUD button.
    }
}
