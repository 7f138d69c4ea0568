using System.Globalization;
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>Sound volume and mute. It works while the game is paused: nothing here runs on game time.</summary>
public sealed class SettingsPanel : Component
{
    public const float VolumeStep = 0.1f;

    internal Text volumeText = null!;
    internal RectTransform volumeFill = null!;
    internal float volumeFillWidth = 400f;
    internal Text muteText = null!;
    internal Image muteIcon = null!;
    internal Color soundOnColor = Color.White;
    internal Color soundOffColor = new(0.6f, 0.6f, 0.6f);

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void OnActivated() => Refresh();

    public void Open()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void VolumeUp() => ChangeVolume(VolumeStep);

    public void VolumeDown() => ChangeVolume(-VolumeStep);

    public void ToggleMute()
    {
        var settings = DesktopSettings.For(World);
        settings.SetMuted(!settings.Muted);
        Refresh();
    }

    private void ChangeVolume(float by)
    {
        var settings = DesktopSettings.For(World);
        settings.SetVolume(settings.Volume + by);
        Refresh();
    }

    private void Refresh()
    {
        var settings = DesktopSettings.For(World);
        var v = settings.Volume;
        volumeText.Value = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        volumeFill.SizeDelta = new Vector2(volumeFillWidth * v, volumeFill.SizeDelta.Y);
        muteText.Value = settings.Muted ? "SOUND OFF" : "SOUND ON";
        muteIcon.Color = settings.Muted ? soundOffColor : soundOnColor;
    }
}
