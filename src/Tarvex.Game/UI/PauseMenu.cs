using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;

namespace Tarvex.UI;

/// <summary>
/// Escape or the pad's B (or the HUD's pause button) stops game time, once every open card above the game has been
/// closed, and shows resume, restart, settings and leave the level (back to the start screen, after a question); P and the pad's Start pause and resume at once. The menu
/// itself runs on real time, so its buttons work while the game stands still. It also holds the level's other
/// shortcut M (mute) and pauses when the pad in use is unplugged.
/// </summary>
public sealed class PauseMenu : Component
{
    internal GameObject panel = null!;
    internal SettingsPanel settingsPanel = null!;
    internal GameObject leavePanel = null!;

    /// <summary>The pause card's line saying the pad went away; shown only for a pause that came from that.</summary>
    internal Text? padNote;

    private float timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnCreated()
    {
        panel.SetActive(false);
        settingsPanel.Close();
        DesktopSettings.For(World).Apply();
        if (padNote != null) padNote.GameObject.SetActive(false);
        Controls.For(World).PadDisconnected.Add(OnPadLost, this);
    }

    protected override void Tick()
    {
        var controls = Controls.For(World);
        // Escape backs out one step at a time, top-most first (the settings, then the pause itself, or the army
        // screen); only with nothing left to close does it pause.
        if (controls.Pressed(UiAction.Cancel))
        {
            if (!Modal.DismissTopMost(World)) Pause();
        }
        else if (controls.Pressed(UiAction.Pause))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        if (controls.Pressed(UiAction.Mute)) settingsPanel.ToggleMute();
    }

    private void OnPadLost()
    {
        // Only a level in play stops: on a card or already paused there is nothing running away.
        if (IsPaused || !GameState.Exists || GameState.Instance.State != RoundState.InProgress) return;
        Pause();
        if (padNote != null) padNote.GameObject.SetActive(true);
    }

    /// <summary>Whether the showing pause came from the pad being unplugged.</summary>
    public bool PausedForPad => IsPaused && padNote != null && padNote.GameObject.ActiveSelf;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        if (padNote != null) padNote.GameObject.SetActive(false);
        timeScaleBefore = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Clock.TimeScale = timeScaleBefore;
        settingsPanel.Close();
        if (leavePanel != null) leavePanel.SetActive(false);
        panel.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        LevelLoader.Instance.ReloadScene();
    }

    public void OpenSettings() => settingsPanel.Open(panel);

    /// <summary>Shows the question before leaving the level.</summary>
    public void AskToLeave() => leavePanel.SetActive(true);

    public void StayInLevel() => leavePanel.SetActive(false);

    public bool IsAskingToLeave => leavePanel.ActiveSelf;

    /// <summary>Leaves the level for the start screen: the attempt closes as abandoned.</summary>
    public void LeaveLevel()
    {
        leavePanel.SetActive(false);
        Resume();
        if (GameState.Exists) GameState.Instance.Abandon();
        World.Scenes.LoadScene(LevelLoader.StartSceneIndex);
    }

    protected override void OnRemoved()
    {
        // A scene load while paused (the debug panel's reset, an ad's reload) must not leave the next scene frozen.
        if (IsPaused) World.Clock.TimeScale = timeScaleBefore;
    }
}
