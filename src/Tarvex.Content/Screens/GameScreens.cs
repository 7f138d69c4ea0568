using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>The game scene's canvas: the HUD, and the win and lose screens that the round's end brings up.</summary>
public static class GameScreens
{
    public const string TemplateName = "Screens/Game";

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = Palette.CreateCanvas(world, "Game Canvas");
        var root = canvas.Transform;
        // The HUD keeps to the free area (clear of the banner); the end screens after it cover it.
        var hudPanel = Palette.HudPanel(world, root);

        var hud = canvas.GameObject.AddComponent<HudView>();
        var levelPill = Palette.Hud(UiFactory.CreateImage(world, "Level pill", hudPanel, new Vector2(320, 110), Palette.Pill, Sprite.Rounded(55)));
        Palette.Place(levelPill.GameObject, new Vector2(0, -30), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Narrow enough to leave a clear gap to the pause button and the gold counter in a 1080-unit-wide row.
        hud.levelText = Palette.Label(world, "Level", levelPill.Transform, new Vector2(300, 100), "LEVEL 1", 54, Color.White, 3);
        Palette.Place(hud.levelText.GameObject, Vector2.Zero);

        // The gold balance is shown by the mode core's counter, in the top-right corner, so coins fly into the
        // one number the player sees and it counts instead of jumping.

        var next = EndScreen(world, root, "Win screen", GameState.LevelCompleteEvent, "VICTORY!", Palette.Sun, "NEXT", Palette.Grass);
        next.GameObject.AddComponent<InterstitialButton>();
        EndScreen(world, root, "Lose screen", GameState.LevelFailEvent, "DEFEAT", Palette.Berry, "RETRY", Palette.Orange);
        Menu.MenuScreens.AddTo(world, canvas, hudPanel);
        return canvas.GameObject;
    }

    /// <summary>A shaded full-screen panel with a card, its title and one button that reloads the game scene.</summary>
    private static Button EndScreen(World world, Transform root, string name, string eventName, string title, Color titleColor, string caption, Color buttonColor)
    {
        var holder = UiFactory.CreateElement(world, name, root);
        holder.StretchToParent();
        var screen = holder.GameObject.AddComponent<FlowScreen>();
        screen.eventName = eventName;

        var shade = UiFactory.CreateImage(world, name + " panel", holder.Transform, Vector2.Zero, Palette.Shade);
        shade.GetComponent<RectTransform>()!.StretchToParent();
        screen.panel = shade.GameObject;

        var card = Palette.FittedCard(world, shade.Transform, name + " card", new Vector2(860, 960), out var fitter);
        var heading = Palette.Label(world, "Title", card.Transform, new Vector2(800, 200), title, 130, titleColor, 8);
        Palette.Place(heading.GameObject, new Vector2(0, 290));
        var stars = UiFactory.CreateImage(world, "Emblem", card.Transform, new Vector2(200, 200), titleColor, Sprite.Icon(eventName == GameState.LevelCompleteEvent ? "star" : "skull"));
        Palette.Place(stars.GameObject, new Vector2(0, 70));
        var button = Palette.BigButton(world, caption, card.Transform, caption, buttonColor, new Vector2(0, -320));
        button.OnClick.Add(static () => LevelLoader.Instance.ReloadScene(), screen);
        // Wide: the title and its emblem on the left, what to do next on the right.
        fitter.AddArrangement(new Vector2(1500, 640))
            .Place(heading, new Vector2(-330, 150)).Place(stars, new Vector2(-330, -120)).Place(button, new Vector2(380, -120));
        return button;
    }
}
