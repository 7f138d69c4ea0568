using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// Escape (or the HUD's pause button) stops game time, once every open card above the game has been closed, and shows resume, restart, settings and quit. The menu
/// itself runs on real time, so its buttons work while the game stands still.
/// </summary>
public sealed class PauseMenu : Component
{
    internal GameObject panel = null!;
    internal SettingsPanel settingsPanel = null!;

    private float timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnCreated()
    {
        panel.SetActive(false);
        settingsPanel.Close();
        DesktopSettings.For(World).Apply();
    }

    protected override void Tick()
    {
        if (!Input.KeyPressedThisFrame(Key.Escape)) return;
        // Escape backs out one step at a time, top-most first (the settings, then the pause itself, or the army
        // screen); only with nothing left to close does it pause.
        if (!Modal.DismissTopMost(World)) Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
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
        panel.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        LevelLoader.Instance.ReloadScene();
    }

    public void OpenSettings() => settingsPanel.Open();

    public void Quit()
    {
        // A windowed quit may end the process at once, before the scene is taken down: close the attempt first.
        if (GameState.Exists) GameState.Instance.Abandon();
        QuitRequest.For(World).Request(World);
    }

    protected override void OnRemoved()
    {
        // A scene load while paused (the debug panel's reset, an ad's reload) must not leave the next scene frozen.
        if (IsPaused) World.Clock.TimeScale = timeScaleBefore;
    }
}
