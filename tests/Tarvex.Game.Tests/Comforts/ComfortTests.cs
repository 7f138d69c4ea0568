/*
 * Plays the real game scene and checks that the comfort settings act at once and outlive the run.
 * The tests go through Start, which ties a TowerWorld to the class's temporary config folder
 * before the scene begins. Because that folder is shared, a second Start in the same test stands
 * for the next launch and reads what the first one saved. Choices are made by tapping the cards or
 * directly on DesktopSettings, then read back from labels, the canvas scale and the camera noise.
 */
using Tarvex.Engine;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The language button and the comfort card: what they change now, and that the next run starts with it.</summary>
public sealed class ComfortTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets an empty folder and no
    /// choice leaks from one to the next.
    /// </summary>
    private readonly string configDir = Directory.CreateTempSubdirectory("tarvex-config-").FullName;

    public void Dispose() => Directory.Delete(configDir, recursive: true);

    private TowerWorld Start()
    {
        // The settings must be attached before the scene starts, so that the scene is built with
        // the saved language and scale.
        var game = new TowerWorld("tower_the_first_boss");
        DesktopSettings.Use(game.World, configDir);
        return game.Start();
    }

    [Fact]
    public void Language_palette_motion_and_size_chosen_on_the_cards_show_at_once_and_are_kept_for_the_next_run()
    {
        // The first world is disposed at the end of this block, so the second run can only learn
        // the choices from the config folder.
        using (var game = Start())
        {
            game.PressKey(Key.Escape);
            game.Tap("SETTINGS");
            var settings = game.World.FindFirst<SettingsPanel>()!;
            Assert.Equal("LANGUAGE: English", settings.languageText!.Value);
            // English, then the others by code: de, es, fr, pl, pt-BR, ru.
            game.Tap("Language");
            Assert.Equal(("de", "SPRACHE: Deutsch", "OPTIONEN"), (Texts.For(game.World).Language, settings.languageText.Value, SettingsTitle(game.World)));
            // Three more taps pass es and fr and stop at pl, the fourth language after English.
            game.Tap("Language");
            game.Tap("Language");
            game.Tap("Language");
            Assert.Equal("JĘZYK: Polski", settings.languageText.Value);

            game.Tap("Comfort");
            game.Tap("Palette");
            game.Tap("Motion");
            game.Tap("Motion");
            for (var i = 0; i < 3; i++) game.Tap("Size up");
            var comfort = game.World.FindFirst<ComfortPanel>()!;
            Assert.Equal(("KOLORY: DLA DALTONISTÓW", "RUCH: WYŁ.", "130%"), (comfort.paletteText.Value, comfort.motionText.Value, comfort.scaleText.Value));
            Assert.Equal(1.3f, CanvasSystem.For(game.World).InterfaceScale, 3);
        }

        using var next = Start();
        var kept = DesktopSettings.For(next.World);
        Assert.Equal(("pl", true, MotionLevel.Off), (Texts.For(next.World).Language, kept.SafePalette, kept.Motion));
        Assert.Equal(1.3f, CanvasSystem.For(next.World).InterfaceScale, 3);
        Assert.StartsWith("POZIOM 1", next.World.FindAll<Text>().First(t => t.Name == "Level").Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(MotionLevel.Full, 1f)]
    [InlineData(MotionLevel.Calm, 0.3f)]
    [InlineData(MotionLevel.Off, 0f)]
    public void Calm_motion_turns_the_camera_shake_and_shaking_labels_down_or_off(MotionLevel motion, float share)
    {
        using var game = Start();
        DesktopSettings.For(game.World).SetMotion(motion);
        // The noise component may be inactive or sit outside the controller's children, hence the
        // wider search as a fallback.
        var noise = CameraController.Instance.GetComponentInChildren<CameraNoise>(includeInactive: true)
            ?? game.World.FindAll<CameraNoise>(includeInactive: true).First();

        CameraController.Instance.StartShake();
        Assert.Equal(GameSettings.Instance.ShakeStrength * share, noise.AmplitudeGain, 3);

        // A refused tap shakes the button: as far as full motion takes it, times the share.
        var button = game.World.FindAll<Button>().First(b => b.Name == "Army button");
        var rest = button.GetComponent<RectTransform>()!.AnchoredPosition.X;
        Shaker.Shake(button.GameObject);
        var widest = 0f;
        for (var i = 0; i < 20; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(button.GetComponent<RectTransform>()!.AnchoredPosition.X - rest));
        }
        // Sampling once a frame can miss the peak, so half the expected reach is enough: for Calm,
        // 0.15 to 0.3 of the amplitude. Off must be exactly still, without the 0.01 tolerance.
        if (share == 0) Assert.Equal(0f, widest);
        else Assert.InRange(widest, Shaker.Amplitude * share * 0.5f, Shaker.Amplitude * share + 0.01f);
    }

    private static string SettingsTitle(World world) =>
        world.FindAll<Text>(includeInactive: true).First(t => t.Name == "Title" && t.GetComponentInParent<SettingsPanel>() != null).Value;
}
