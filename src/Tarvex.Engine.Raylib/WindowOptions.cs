namespace Tarvex.Engine.Raylib;

/// <summary>How <see cref="RaylibHost.RunWindowed"/> opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Tarvex";

    /// <summary>The size of a first run; later runs reopen at the remembered size.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The window cannot be made smaller than this; by default the smallest screen the interface is laid out for.</summary>
    public int MinWidth { get; init; } = Screen.MinimumWidth;

    public int MinHeight { get; init; } = Screen.MinimumHeight;

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save a PNG of the last frame, interface included, here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the window's size and fullscreen state are kept; null for the desktop config folder, "" for nowhere.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The TTF for interface text; null for the one shipped under content/Fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>Replace world.Input with the mouse and keyboard; a bot host keeps its scripted input.</summary>
    public bool UseRealInput { get; init; } = true;

    /// <summary>Step this much game time per frame instead of the measured frame time (repeatable bot runs).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Called before every frame with the frame's index; a bot acts here.</summary>
    public Action<World, int>? BeforeFrame { get; init; }

    /// <summary>Called at every look for events while the window is minimised or hidden (no frame runs then).</summary>
    public Action<World>? WhileOutOfSight { get; init; }

    /// <summary>Checked before every frame: true ends the run cleanly (the window closes and its size is kept).</summary>
    public Func<bool>? ShouldStop { get; init; }

    /// <summary>Multisample anti-aliasing (4x) for the window's frame; it can only be chosen as the window opens.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Open the audio device; off for runs that must stay silent.</summary>
    public bool Audio { get; init; } = true;
}
