using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>
/// The start screen: the title over the army's little 3D scene (which shows through, the sky being the scene's
/// own), the level to play next, and a Play button that loads the game scene.
/// </summary>
public sealed class StartScreen : Component
{
    public const string TemplateName = "Screens/Start";

    public Button PlayButton { get; private set; } = null!;

    internal Text nextLevelText = null!;

    /// <summary>The caption naming the level that Play opens.</summary>
    public Text NextLevelText => nextLevelText;

    protected override void OnActivated() =>
        nextLevelText.Value = "LEVEL " + (Tarvex.System.SavestateHolder.GetIntKey(Tarvex.Enums.SavestateType.Level) + 1).ToString(global::System.Globalization.CultureInfo.InvariantCulture);

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiKit.CreateCanvas(world, "Start Canvas");
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<StartScreen>();

        // A tall column in portrait; in a wide window the title and the play button stand side by side.
        var frame = UiKit.Frame(world, root, "Start content", new Vector2(1000, 1300), InterfaceRegion.Free);
        var content = frame.Transform;
        var sun = UiFactory.CreateImage(world, "Sun", content, new Vector2(420, 420), UiKit.Sun, Sprite.Circle);
        UiKit.Place(sun.GameObject, new Vector2(0, 420));
        var title = UiKit.Label(world, "Title", content, new Vector2(1000, 240), "TARVEX", 190, Color.White, 10);
        UiKit.Place(title.GameObject, new Vector2(0, 430));
        var tagline = UiKit.Label(world, "Tagline", content, new Vector2(1000, 100), "Lead your army to victory!", 58, Color.White, 5);
        UiKit.Place(tagline.GameObject, new Vector2(0, 180));
        var pill = UiFactory.CreateImage(world, "Next level pill", content, new Vector2(420, 110), UiKit.Pill, Sprite.Rounded(55));
        UiKit.Place(pill.GameObject, new Vector2(0, -300));
        pill.RaycastTarget = false;
        screen.nextLevelText = UiKit.Label(world, "Next level", pill.Transform, new Vector2(400, 100), "LEVEL 1", 62, Color.White, 4);

        screen.PlayButton = UiKit.BigButton(world, "Play", content, "PLAY", UiKit.Grass, new Vector2(0, -460));
        screen.PlayButton.OnClick.Add(() => world.Scenes.LoadScene(Tarvex.Gameplay.LevelLoader.GameSceneIndex), screen);
        frame.AddArrangement(new Vector2(1900, 800))
            .Place(sun, new Vector2(-450, 130)).Place(title, new Vector2(-450, 140)).Place(tagline, new Vector2(-450, -140))
            .Place(pill, new Vector2(450, -20)).Place(screen.PlayButton, new Vector2(450, -180));
        return canvas.GameObject;
    }
}
