using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>Testers' shortcuts: skip the level, take some gold, wipe all progress.</summary>
public sealed class DebugPanel : Component
{
    public const int GoldGift = 500;


    /// <summary>The next level, without winning this one: no round end, report, sound or banner change.</summary>
    public void SkipLevel()
    {
        GameState.Instance.IncrementLevel();
        LevelLoader.Instance.ReloadScene();
    }

    public void AddGold()
    {
        GoldManager.Instance.AddGold(GoldGift);
        // The open army screen shows the new balance at once; with none open there is nothing to refresh.
        World.FindFirst<CustomizeScreen>()?.SetNextSkinCost();
    }

    /// <summary>Deletes every preference, writes the progress defaults again and goes back to the start scene.</summary>
    public void ResetAll()
    {
        World.Preferences.DeleteAll();
        SavestateHolder.InitializeKeys();
        World.Scenes.LoadScene(LevelLoader.StartSceneIndex);
    }
}
