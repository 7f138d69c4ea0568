using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>The start screen: the title and a Play button that loads the game scene.</summary>
public sealed class StartScreen : Component
{
    public const string TemplateName = "Screens/Start";

    public Button PlayButton { get; private set; } = null!;

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Start Canvas", Palette.Reference, Palette.Match);
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<StartScreen>();

        var sky = UiFactory.CreateImage(world, "Sky", root, Vector2.Zero, Palette.Sky);
        sky.GetComponent<RectTransform>()!.StretchToParent();
        var sun = UiFactory.CreateImage(world, "Sun", root, new Vector2(420, 420), Palette.Sun, Sprite.Circle);
        Palette.Place(sun.GameObject, new Vector2(0, 420));
        var title = Palette.Label(world, "Title", root, new Vector2(1000, 240), "TARVEX", 190, Color.White, 10);
        Palette.Place(title.GameObject, new Vector2(0, 430));
        var tagline = Palette.Label(world, "Tagline", root, new Vector2(1000, 100), "Lead your army to victory!", 58, Palette.Ink);
        Palette.Place(tagline.GameObject, new Vector2(0, 180));
        var crown = UiFactory.CreateImage(world, "Crown", root, new Vector2(260, 260), Palette.Sun, Sprite.Icon("crown"));
        Palette.Place(crown.GameObject, new Vector2(0, -120));

        screen.PlayButton = Palette.BigButton(world, "Play", root, "PLAY", Palette.Grass, new Vector2(0, -460));
        screen.PlayButton.OnClick.Add(() => world.Scenes.LoadScene(Tarvex.Gameplay.LevelLoader.GameSceneIndex), screen);
        return canvas.GameObject;
    }
}
