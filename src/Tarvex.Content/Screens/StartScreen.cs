using System.Numerics;
using Tarvex.Content.Menu;
using Tarvex.Engine;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Content.Screens;

/// <summary>
/// The start screen: the title over the army's little 3D scene (which shows through, the sky being the scene's
/// own), the level to play next, PLAY, and under it ARMY (the army shop, over the start screen), SETTINGS and
/// QUIT, which ends the program through the host.
/// </summary>
public sealed class StartScreen : Component
{
    public const string TemplateName = "Screens/Start";

    public Button PlayButton { get; private set; } = null!;

    internal Text nextLevelText = null!;
    internal CustomizeScreen army = null!;
    internal SettingsPanel settings = null!;

    /// <summary>The caption naming the level that Play opens.</summary>
    public Text NextLevelText => nextLevelText;

    public Button EndlessButton { get; private set; } = null!;

    public Button DailyButton { get; private set; } = null!;

    internal Text dailyRecordText = null!;

    internal Text dailyCaption = null!;

    /// <summary>The daily card's line: how many days' challenges were won.</summary>
    public Text DailyRecordText => dailyRecordText;

    public CustomizeScreen Army => army;

    public SettingsPanel Settings => settings;

    protected override void OnCreated()
    {
        army.Close();
        settings.Close();
        DesktopSettings.For(World).Apply();
    }

    protected override void OnActivated()
    {
        nextLevelText.Say("level.number", ("number", (long)Tarvex.System.SavestateHolder.GetIntKey(Tarvex.Enums.SavestateType.Level) + 1));
        // The endless conquest is offered once the campaign is won through, as its card offers it.
        // A try of one level file plays only that file: no run of made levels is offered there.
        var makes = Tarvex.Settings.LevelsSettings.Instance.MakesLevels;
        EndlessButton.GameObject.SetActive(makes && (LevelRuns.CampaignComplete || LevelRuns.Current == LevelRun.Endless));
        DailyButton.Transform.Parent!.GameObject.SetActive(makes);
        dailyRecordText.SayCount("start.daily.record", LevelRuns.DaysWon);
        var won = LevelRuns.WonToday;
        dailyCaption.Say(won ? "start.daily.won" : "start.daily.play");
        DailyButton.Interactable = !won;
    }

    /// <summary>The button that starts <paramref name="run"/>.</summary>
    public Button ButtonFor(LevelRun run) => run switch
    {
        LevelRun.Endless => EndlessButton,
        LevelRun.Daily => DailyButton,
        _ => PlayButton,
    };

    private static void Play(World world, Action choose)
    {
        choose();
        world.Scenes.LoadScene(Tarvex.Gameplay.LevelLoader.GameSceneIndex);
    }

    // Escape (or the pad's B) backs out of the open card, as in the game scene.
    protected override void Tick()
    {
        if (Controls.For(World).Pressed(UiAction.Cancel)) Modal.DismissTopMost(World);
    }

    public void Quit() => QuitRequest.For(World).Request(World);

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        // The gold counter and its economy, which the army shop spends from, as in a level.
        ModeCanvas.Build(world, "Start gold canvas");
        var canvas = UiKit.CreateCanvas(world, "Start Canvas");
        var screen = canvas.GameObject.AddComponent<StartScreen>();

        // A tall column in portrait; in a wide window the title stands beside the day's card and the buttons.
        Image sun = null!, pill = null!, daily = null!;
        Text title = null!, tagline = null!;
        Button armyButton = null!, settingsButton = null!, quitButton = null!;
        var frame = Ui.Under(world, canvas.Transform).Frame("Start content", new Vector2(1000, 1500), InterfaceRegion.Free);
        frame.Children(content =>
        {
            sun = content.Image("Sun", new Vector2(420, 420), UiKit.Sun, Sprite.Circle).At(0, 530);
            title = content.Label("Title", new Vector2(1000, 240), "TARVEX", 190, Color.White, 10).At(0, 540);
            tagline = content.Label("Tagline", new Vector2(1000, 100), "", 58, Color.White, 5).Say("start.tagline").At(0, 290);
            // The day's challenge: one made level a day, the same for everyone, and the days won so far.
            daily = content.Image("Daily card", new Vector2(700, 250), UiKit.Card.WithAlpha(0.94f), Sprite.Rounded(50)).At(0, 90).Children(d =>
            {
                d.Label("Daily title", new Vector2(660, 70), "", 50, UiKit.Berry, 0).Say("start.daily.title").At(0, 85);
                screen.dailyRecordText = d.Label("Daily record", new Vector2(660, 56), "", 40, UiKit.Ink).At(0, 25);
                screen.DailyButton = d.Button("Daily", new Vector2(440, 110), UiKit.Orange, Sprite.Rounded(50)).At(0, -65)
                    .Children(b => screen.dailyCaption = b.Label("Daily caption", new Vector2(420, 100), "", 52, Color.White, 3))
                    .Click(() => Play(world, LevelRuns.PlayDaily), screen);
            });
            pill = content.Image("Next level pill", new Vector2(420, 110), UiKit.Pill, Sprite.Rounded(55)).At(0, -110).NoRaycast()
                .Children(p => screen.nextLevelText = p.Label("Next level", new Vector2(400, 100), "", 62, Color.White, 4));
            screen.PlayButton = content.BigButton("Play", "start.play", UiKit.Grass, new Vector2(0, -275))
                .Click(() => Play(world, LevelRuns.PlayCampaign), screen);
            screen.EndlessButton = content.BigButton("Endless", "start.endless", UiKit.Orange, new Vector2(0, -460))
                .Click(() => Play(world, LevelRuns.PlayEndless), screen);
            armyButton = MenuButton(content, "Army", "start.army", UiKit.Orange, new Vector2(-335, -640)).Click(() => screen.army.Open(), screen);
            settingsButton = MenuButton(content, "Settings", "start.settings", UiKit.Sea, new Vector2(0, -640)).Click(() => screen.settings.Open(), screen);
            quitButton = MenuButton(content, "Quit", "start.quit", UiKit.Berry, new Vector2(335, -640)).Click(screen.Quit, screen);
        });
        frame.AddArrangement(new Vector2(1900, 800))
            .Place(sun, new Vector2(-450, 130)).Place(title, new Vector2(-450, 140)).Place(tagline, new Vector2(-450, -140))
            .Place(screen.EndlessButton, new Vector2(-450, -300))
            .Place(daily, new Vector2(450, 265)).Place(pill, new Vector2(450, 60)).Place(screen.PlayButton, new Vector2(450, -90))
            .Place(armyButton, new Vector2(114, -280)).Place(settingsButton, new Vector2(450, -280)).Place(quitButton, new Vector2(786, -280));

        // The cards the menu opens sit above it, as the game scene's menus do.
        var menus = UiKit.CreateCanvas(world, "Start menu canvas", MenuScreens.MenuSortOrder);
        screen.army = CustomizeScreenTemplate.Build(world, menus.Transform);
        screen.settings = PauseMenuTemplate.BuildSettings(Ui.Under(world, menus.Transform));
        return canvas.GameObject;
    }

    private static Button MenuButton(UiScope ui, string name, string captionKey, Color color, Vector2 position) =>
        ui.Button(name, new Vector2(326, 130), color, Sprite.Rounded(50)).At(position)
            .Children(b => b.Label(name + " caption", new Vector2(316, 120), "", 50, Color.White, 3).Say(captionKey));
}
