using Tarvex.Content.Screens;
using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Content;

/// <summary>Registers the game's content with a world: settings loaders, templates and the two scenes.</summary>
public static class GameContent
{
    /// <summary>
    /// Taken from LevelLoader so that scene registration here and scene loading there share the
    /// same numbers; HeadlessStartPress also compares the active scene with this one.
    /// </summary>
    public const int StartSceneIndex = LevelLoader.StartSceneIndex;
    public const int GameSceneIndex = LevelLoader.GameSceneIndex;

    /// <summary>
    /// Each name serves as both the registration key and the lookup key in the scene delegates, so
    /// change it only through the constant.
    /// </summary>
    public const string StartObjectTemplate = "Start/GameStart";
    public const string GameStateTemplate = "Game/GameState";
    public const string LevelLoaderTemplate = "Game/LevelLoader";

    public static void Register(World world)
    {
        // The modes first: the levels, the level list and the scripted player all read them from the world.
        Levels.LevelModes.For(world);
        SettingsLoader.Register(world);
        GameIcons.Register();
        var templates = world.Templates;
        templates.Register(new Template(StartObjectTemplate, BuildStartObject));
        templates.Register(StartScreen.Template);
        templates.Register(StartStage.Template);
        templates.Register(GameScreens.Template);
        templates.Register(SaveNoticeTemplate.Template);
        templates.Register(new Template(GameStateTemplate, static w =>
        {
            var go = Single<GameState>(w, "GameState");
            go.AddComponent<RoundRecord>();
            return go;
        }));
        templates.Register(new Template(LevelLoaderTemplate, static w => Single<LevelLoader>(w, "LevelLoader")));
        Army.ArmyTemplates.Register(templates);
        Tower.TowerContent.Register(templates);
        Battleground.BattlegroundTemplates.Register(templates);
        // The levels after the modes' templates, and before the settings that list them are first read.
        Levels.LevelModes.RegisterLevels(world);
        // Last, so that every name real content already registered keeps its real template.
        PlaceholderTemplates.Register(templates);

        world.Scenes.Register(StartSceneIndex, "Start", static w =>
        {
            w.Instantiate(w.Templates.Resolve(StartObjectTemplate, "scene Start", "start object"));
            w.Instantiate(w.Templates.Resolve(StartStage.TemplateName, "scene Start", "start stage"));
            w.Instantiate(w.Templates.Resolve(StartScreen.TemplateName, "scene Start", "start screen"));
            w.Instantiate(w.Templates.Resolve(SaveNoticeTemplate.TemplateName, "scene Start", "save notice"));
        });
        world.Scenes.Register(GameSceneIndex, "Game", static w =>
        {
            w.Instantiate(w.Templates.Resolve(GameScreens.TemplateName, "scene Game", "game canvas"));
            Tower.WinScreenPayment.Attach(w);
            w.Instantiate(w.Templates.Resolve(GameStateTemplate, "scene Game", "game state"));
            // The loader builds the level in its creation hook, so the level's singletons register before anything activates.
            w.Instantiate(w.Templates.Resolve(LevelLoaderTemplate, "scene Game", "level loader"));
        });
    }

    /// <summary>The persistent start-up object: start-up first, so a second copy vanishes before the others register.</summary>
    private static GameObject BuildStartObject(World world)
    {
        var go = world.CreateObject("GameStart");
        go.AddComponent<GameStartPoint>();
        go.AddComponent<AdsManager>();
        var sound = go.AddComponent<SoundSystem>();
        var table = world.Resources.Load<SoundTable>(SoundTable.ResourcePath)
            ?? throw new ContentException(SoundTable.ResourcePath, "(file)", "the sound settings are missing");
        sound.soundSettings = table.Settings;
        sound.source = world.CreateObject("Sfx", go.Transform).AddComponent<AudioSource>();
        var towerMove = world.CreateObject("TowerMove", go.Transform).AddComponent<AudioSource>();
        towerMove.Clip = table.TowerMoveClip;
        towerMove.Volume = table.TowerMoveVolume;
        sound.towerMoveVolume = table.TowerMoveVolume;
        towerMove.Loop = true;
        sound.towerMoveSource = towerMove;

        var music = go.AddComponent<MusicPlayer>();
        music.menu = table.MenuMusic;
        music.boss = table.BossMusic;
        music.themes = table.Themes;
        music.first = world.CreateObject("Music A", go.Transform).AddComponent<AudioSource>();
        music.second = world.CreateObject("Music B", go.Transform).AddComponent<AudioSource>();
        music.ambience = world.CreateObject("Ambience", go.Transform).AddComponent<AudioSource>();
        go.AddComponent<Tarvex.UI.UiFeedback>();
        return go;
    }

    /// <summary>
    /// The name given here is the object's, such as "GameState", not the template's key,
    /// "Game/GameState".
    /// </summary>
    private static GameObject Single<T>(World world, string name) where T : Component, new()
    {
        var go = world.CreateObject(name);
        go.AddComponent<T>();
        return go;
    }
}
