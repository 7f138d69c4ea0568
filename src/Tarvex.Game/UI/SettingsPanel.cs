/*
 * Turns button presses on the settings card into changes of the world's DesktopSettings and
 * redraws the card from them. A handler reads the current value, works out the next one, passes it
 * to a setter and then calls Refresh, so the card keeps no copy of a setting that could drift.
 * Refresh reads the values back and hands the two volumes to their VolumeRow, which draws the
 * number and the bar. PauseMenu opens and closes the card and also calls ToggleMute from its
 * shortcut, so Refresh must work while the card is closed.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>Music and effects volumes and mute. It works while the game is paused: nothing here runs on game time.</summary>
public sealed class SettingsPanel : CoveringCard
{
    public const float VolumeStep = 0.1f;

    internal VolumeRow music = new();
    internal VolumeRow effects = new();
    internal Text muteText = null!;
    internal Image muteIcon = null!;
    /// <summary>
    /// The nullable widgets are optional: Refresh and the comfort calls skip those left unset,
    /// while the non-null ones above must be assigned before the first Refresh.
    /// </summary>
    internal Text? edgesText;
    internal Text? languageText;
    internal ComfortPanel? comfort;
    internal Text? detailText;
    internal Color soundOnColor = Color.White;
    internal Color soundOffColor = new(0.6f, 0.6f, 0.6f);

    public override void Close()
    {
        // The comfort card opens from this one, so it closes first and is not left showing by
        // itself.
        comfort?.Close();
        base.Close();
    }

    /// <summary>Shows the next of the game's languages, and keeps it.</summary>
    public void NextLanguage()
    {
        var texts = Texts.For(World);
        var choices = texts.Choices;
        // If no choice matches the current language this stays 0, and the step below goes to the
        // second entry.
        var at = 0;
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i].Language == texts.Language) at = i;
        }
        // The remainder wraps round: with three choices, index 2 gives (2 + 1) % 3 = 0, the first
        // again.
        DesktopSettings.For(World).SetLanguage(choices[(at + 1) % choices.Count].Language);
        Refresh();
    }

    public void OpenComfort() => comfort?.Open(GameObject);

    public void MusicUp() => ChangeMusic(VolumeStep);

    public void MusicDown() => ChangeMusic(-VolumeStep);

    public void EffectsUp() => ChangeEffects(VolumeStep);

    public void EffectsDown() => ChangeEffects(-VolumeStep);

    public void ToggleMute()
    {
        var settings = DesktopSettings.For(World);
        settings.SetMuted(!settings.Muted);
        Refresh();
    }

    public void ToggleAntialiasing()
    {
        var settings = DesktopSettings.For(World);
        settings.SetAntialiasing(!settings.Antialiasing);
        Refresh();
    }

    /// <summary>The next size of the 3D view: the game's choice, then full, three quarters and half the window's.</summary>
    public void CycleRenderScale()
    {
        var settings = DesktopSettings.For(World);
        var choices = DesktopSettings.RenderScaleChoices;
        // A stored percentage that is not among the choices gives IndexOf -1, so the cycle starts
        // at index 0.
        settings.SetRenderScale(choices[(Array.IndexOf(choices, settings.RenderScalePercent) + 1) % choices.Length]);
        Refresh();
    }

    private void ChangeMusic(float by)
    {
        var settings = DesktopSettings.For(World);
        settings.SetMusicVolume(settings.MusicVolume + by);
        Refresh();
    }

    private void ChangeEffects(float by)
    {
        var settings = DesktopSettings.For(World);
        settings.SetEffectsVolume(settings.EffectsVolume + by);
        Refresh();
    }

    protected override void Refresh()
    {
        var settings = DesktopSettings.For(World);
        // With the sound off the bars keep their levels but look switched off, as the sound is.
        music.Show(settings.MusicVolume, settings.Muted);
        effects.Show(settings.EffectsVolume, settings.Muted);
        muteText.Say(settings.Muted ? "settings.sound_off" : "settings.sound_on");
        muteIcon.Color = settings.Muted ? soundOffColor : soundOnColor;
        languageText?.Say("settings.language", ("name", Texts.For(World).Current.Name));
        if (edgesText != null)
        {
            // Compared with the value at start, not the last one: switching off and on again drops
            // the "_next" ending.
            var pending = settings.Antialiasing != settings.AntialiasingAtStart;
            edgesText.Say((settings.Antialiasing ? "settings.edges_on" : "settings.edges_off") + (pending ? "_next" : ""));
        }
        if (detailText != null)
        {
            var percent = settings.RenderScalePercent;
            if (percent == 0) detailText.Say("settings.detail_auto");
            else detailText.Say("settings.detail_percent", ("value", percent));
        }
    }

    /// <summary>One volume's percentage and the bar that fills with it.</summary>
    internal sealed class VolumeRow
    {
        internal Text valueText = null!;
        internal RectTransform fill = null!;
        internal float fillWidth = 400f;

        public string ValueText => valueText.Value;

        internal Color onColor = new(0.3f, 0.78f, 0.3f);
        /// <summary>
        /// Must differ from onColor, because LooksOff recognises the muted state by this colour
        /// alone.
        /// </summary>
        internal Color offColor = new(0.55f, 0.55f, 0.6f);

        public void Show(float volume, bool muted = false)
        {
            // Rounding hides float error from repeated 0.1 steps: 0.70000005 still reads 70.
            valueText.Say("settings.percent", ("value", (long)MathF.Round(volume * 100f)));
            // Width follows the volume directly, so 0.7 of 400 is 280; the height stays as
            // authored.
            fill.SizeDelta = new Vector2(fillWidth * volume, fill.SizeDelta.Y);
            var image = fill.GetComponent<Image>();
            if (image != null) image.Color = muted ? offColor : onColor;
        }

        /// <summary>Whether the bar shows the sound switched off.</summary>
        public bool LooksOff => fill.GetComponent<Image>() is { } image && image.Color == offColor;
    }
}
