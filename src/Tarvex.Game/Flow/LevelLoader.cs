using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>Puts the current level into the game scene when the scene is built, and reloads the scene on request.</summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    public const int StartSceneIndex = 0;
    public const int GameSceneIndex = 1;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDestroyed) return; // a duplicate loader must not build a second level
        LoadLevel();
    }

    private void LoadLevel()
    {
        var settings = LevelsSettings.Instance;
        settings.GetLevel(out var gameMode, out var levelTemplate);
        World.Instantiate(settings.CoreOf(gameMode));
        World.Instantiate(levelTemplate);
    }

    /// <summary>Loads the game scene afresh; bound to the win and lose screens' buttons.</summary>
    public void ReloadScene() => World.Scenes.LoadScene(GameSceneIndex);
}
