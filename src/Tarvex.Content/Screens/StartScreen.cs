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
        nextLevelText.Say("level.number", ("number", (long)Tarvex.System.SavestateHolder.GetIntKey(Tarvex.Enums.SavestateType.Level) + 1));

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiKit.CreateCanvas(world, "Start Canvas");
        var screen = canvas.GameObject.AddComponent<StartScreen>();

        // A tall column in portrait; in a wide window the title and the play button stand side by side.
        Image sun = null!, pill = null!;
        Text title = null!, tagline = null!;
        var frame = Ui.Under(world, canvas.Transform).Frame("Start content", new Vector2(1000, 1300), InterfaceRegion.Free);
        frame.Children(content =>
        {
            sun = content.Image("Sun", new Vector2(420, 420), UiKit.Sun, Sprite.Circle).At(0, 420);
            title = content.Label("Title", new Vector2(1000, 240), "TARVEX", 190, Color.White, 10).At(0, 430);
            tagline = content.Label("Tagline", new Vector2(1000, 100), "", 58, Color.White, 5).Say("start.tagline").At(0, 180);
            pill = content.Image("Next level pill", new Vector2(420, 110), UiKit.Pill, Sprite.Rounded(55)).At(0, -300).NoRaycast()
                .Children(p => screen.nextLevelText = p.Label("Next level", new Vector2(400, 100), "", 62, Color.White, 4));
            screen.PlayButton = content.BigButton("Play", "start.play", UiKit.Grass, new Vector2(0, -460))
                .Click(() => world.Scenes.LoadScene(Tarvex.Gameplay.LevelLoader.GameSceneIndex), screen);
        });
        frame.AddArrangement(new Vector2(1900, 800))
            .Place(sun, new Vector2(-450, 130)).Place(title, new Vector2(-450, 140)).Place(tagline, new Vector2(-450, -140))
            .Place(pill, new Vector2(450, -20)).Place(screen.PlayButton, new Vector2(450, -180));
        return canvas.GameObject;
    }
}
