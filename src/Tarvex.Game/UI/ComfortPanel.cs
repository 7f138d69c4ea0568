using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// The settings that make the game easier on the eyes: the colour-blind-safe palette for the odds on enemies'
/// badges, calm motion (shakes and flashes down or off) and the interface size. Opened from the settings card and
/// closed back to it; like the settings, it works while the game is paused.
/// </summary>
public sealed class ComfortPanel : CoveringCard
{
    internal Text paletteText = null!;
    internal Text motionText = null!;
    internal Text scaleText = null!;

    public void TogglePalette()
    {
        var settings = DesktopSettings.For(World);
        settings.SetSafePalette(!settings.SafePalette);
        Refresh();
    }

    /// <summary>Full, calm, off, and round again.</summary>
    public void NextMotion()
    {
        var settings = DesktopSettings.For(World);
        settings.SetMotion(settings.Motion switch
        {
            MotionLevel.Full => MotionLevel.Calm,
            MotionLevel.Calm => MotionLevel.Off,
            _ => MotionLevel.Full,
        });
        Refresh();
    }

    public void ScaleUp() => ChangeScale(DesktopSettings.InterfaceScaleStep);

    public void ScaleDown() => ChangeScale(-DesktopSettings.InterfaceScaleStep);

    private void ChangeScale(float by)
    {
        var settings = DesktopSettings.For(World);
        settings.SetInterfaceScale(settings.InterfaceScale + by);
        Refresh();
    }

    protected override void Refresh()
    {
        var settings = DesktopSettings.For(World);
        paletteText.Say(settings.SafePalette ? "comfort.palette_safe" : "comfort.palette_standard");
        motionText.Say(settings.Motion switch
        {
            MotionLevel.Full => "comfort.motion_full",
            MotionLevel.Calm => "comfort.motion_calm",
            _ => "comfort.motion_off",
        });
        scaleText.Say("settings.percent", ("value", (long)MathF.Round(settings.InterfaceScale * 100f)));
    }
}
