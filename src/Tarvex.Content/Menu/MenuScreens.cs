using System.Numerics;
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

        var pauseButton = UiKit.Hud(UiFactory.CreateButton(world, "Pause button", hud, new Vector2(120, 120), UiKit.Pill, Sprite.Rounded(36)));
        UiKit.Place(pauseButton.GameObject, new Vector2(24, -25), new Vector2(0f, 1f), new Vector2(0f, 1f));
        for (var i = 0; i < 2; i++)
        {
            var bar = UiFactory.CreateImage(world, "Bar", pauseButton.Transform, new Vector2(24, 64), Color.White, Sprite.Rounded(8));
            UiKit.Place(bar.GameObject, new Vector2(i == 0 ? -20 : 20, 0));
            bar.RaycastTarget = false;
        }
        pauseButton.OnClick.Add(pause.Pause, pause);

        var armyButton = UiKit.Hud(UiFactory.CreateButton(world, "Army button", hud, new Vector2(210, 210), ArmyButton, Sprite.Rounded(60)));
        UiKit.Place(armyButton.GameObject, new Vector2(24, 24), Vector2.Zero, Vector2.Zero);
        var shield = UiFactory.CreateImage(world, "Army icon", armyButton.Transform, new Vector2(120, 120), Color.White, Sprite.Icon("shield"));
        UiKit.Place(shield.GameObject, new Vector2(0, 22));
        shield.RaycastTarget = false;
        var caption = UiKit.Label(world, "Army caption", armyButton.Transform, new Vector2(200, 70), "ARMY", 50, Color.White, 3);
        UiKit.Place(caption.GameObject, new Vector2(0, -68));
        armyButton.OnClick.Add(screen.Open, screen);

        var pill = UiKit.Hud(UiFactory.CreateImage(world, "Progress pill", hud, new Vector2(320, 80), UiKit.Pill, Sprite.Rounded(40)));
        UiKit.Place(pill.GameObject, new Vector2(0, -155), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        pill.RaycastTarget = false;
        var progressText = UiKit.Label(world, "Progress", pill.Transform, new Vector2(300, 76), "", 46, Color.White, 3);
        var progress = pill.GameObject.AddComponent<HudProgress>();
        progress.progressText = progressText;
        progress.holder = pill.GameObject;

        // Testers' buttons over every menu: the gold gift must reach the open army screen. They keep to the free
        // area like the HUD, and the menus' cards keep clear of them.
        DebugPanelTemplate.Build(world, UiKit.HudPanel(world, menus.Transform, "Menu HUD"));
        // The HUD layer comes before the win and lose screens, whose shade must cover (and stop) every HUD button.
    }
}
