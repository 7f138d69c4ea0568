using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Content.Menu;

/// <summary>The pause menu (resume, restart, settings, quit) and the settings panel it opens, both built hidden.</summary>
internal static class PauseMenuTemplate
{
    private static readonly Color Sea = new(0.22f, 0.55f, 0.95f);
    private static readonly Color Track = new(0.16f, 0.2f, 0.45f, 0.25f);
    private const float SwitchWidth = 860f;

    public static PauseMenu Build(World world, Transform parent)
    {
        var holder = Ui.Under(world, parent).Element("Pause menu").Stretch().Add(out PauseMenu menu);
        SettingsPanel settings = null!;
        holder.Children(ui =>
        {
            var (panel, card, wide, _) = Panel(ui, "Pause", new Vector2(780, 1060), "pause.title", menu.Resume, menu);
            // Wide: the four buttons two by two under the title.
            card.Children(c =>
            {
                wide.Place(Button(c, "RESUME", "pause.resume", UiKit.Grass, 215, menu.Resume, menu), new Vector2(-310, 70));
                wide.Place(Button(c, "RESTART", "pause.restart", UiKit.Orange, 30, menu.Restart, menu), new Vector2(310, 70));
                wide.Place(Button(c, "SETTINGS", "pause.settings", Sea, -155, menu.OpenSettings, menu), new Vector2(-310, -130));
                var leave = c.Button("LEAVE", new Vector2(560, 170), UiKit.Berry, Sprite.Rounded(60)).At(0, -340)
                    .Children(b => b.Label("LEAVE caption", new Vector2(540, 160), "", 64, Color.White, 4).Say("pause.leave"))
                    .Click(menu.AskToLeave, menu);
                wide.Place(leave, new Vector2(310, -130));
                menu.padNote = c.Label("Pad note", new Vector2(700, 60), "", 42, UiKit.Berry, 0).Say(KeyHint.PadUnpluggedKey).At(0, 325);
                wide.Place(menu.padNote, new Vector2(0, 185));
            });
            menu.panel = panel;
            settings = BuildSettings(ui);
            menu.leavePanel = BuildLeaveConfirmation(ui, menu);
        });

        menu.settingsPanel = settings;
        menu.panel.SetActive(false);
        menu.leavePanel.SetActive(false);
        settings.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>Leaving the level asks first: the attempt ends there, and play goes back to the start screen.</summary>
    private static GameObject BuildLeaveConfirmation(UiScope parent, PauseMenu menu)
    {
        var (root, card, wide, _) = Panel(parent, "Leave", new Vector2(780, 760), "leave.title", menu.StayInLevel, menu);
        card.Children(c =>
        {
            var text = c.Label("Leave text", new Vector2(680, 200), "", 46, UiKit.Ink).Say("leave.text").At(0, 90);
            var stay = Button(c, "STAY", "leave.stay", UiKit.Grass, -110, menu.StayInLevel, menu);
            var leave = Button(c, "Confirm leave", "leave.confirm", UiKit.Berry, -290, menu.LeaveLevel, menu);
            wide.Place(text, new Vector2(0, 80), new Vector2(1100, 160)).Place(stay, new Vector2(-310, -170)).Place(leave, new Vector2(310, -170));
        });
        return root;
    }

    /// <summary>The settings card, built hidden-ready under <paramref name="parent"/>; the start screen opens one too.</summary>
    internal static SettingsPanel BuildSettings(UiScope parent)
    {
        // Taller than the pause menu's card, so the settings cover it whole.
        var settings = new SettingsPanel();
        // Built wider than it needs: where a window's height limits the card, the width costs nothing and gives the
        // switches' captions one line at the size the text floor draws them; where the width limits it, the narrow
        // arrangement shows it larger and wins.
        var (root, card, wide, narrow) = Panel(parent, "Settings", new Vector2(SwitchWidth + 40, 1400), "settings.title", settings.Close, settings,
            new Vector2(1320, 880), narrowWidth: 780);
        void Switch(Button button, Text caption, float y)
        {
            narrow!.Place(button, new Vector2(0, y), new Vector2(680, 90)).Place(caption, Vector2.Zero, new Vector2(660, 80));
        }
        root.AddComponent(settings);

        card.Children(c =>
        {
            // Wide: the two volumes and the 3D detail on the left; sound, smooth edges, language, comfort and back on the right.
            settings.music = VolumeRow(c, "Music", "settings.music", 380, 150, wide, settings.MusicDown, settings.MusicUp, settings);
            settings.effects = VolumeRow(c, "Effects", "settings.effects", 210, -40, wide, settings.EffectsDown, settings.EffectsUp, settings);

            // The switches run nearly the card's width: a small window draws their captions larger than authored
            // (never under the text floor), and a longer language's caption stays on one line there.
            var mute = c.Button("Mute", new Vector2(SwitchWidth, 120), Sea, Sprite.Rounded(50)).At(0, 50).Children(b =>
            {
                settings.muteIcon = b.Image("Sound light", new Vector2(56, 56), UiKit.Grass, Sprite.Circle).At(-SwitchWidth / 2 + 70, 0).NoRaycast();
                settings.muteText = b.Label("Mute caption", new Vector2(SwitchWidth - 140, 110), "", 60, Color.White, 4).At(40, 0);
            }).Click(settings.ToggleMute, settings);
            wide.Place(mute, new Vector2(350, 200), new Vector2(560, 120))
                .Place(settings.muteIcon, new Vector2(-210, 0)).Place(settings.muteText, new Vector2(40, 0), new Vector2(420, 110));
            narrow!.Place(mute, new Vector2(0, 40), new Vector2(680, 120))
                .Place(settings.muteIcon, new Vector2(-270, 0)).Place(settings.muteText, new Vector2(40, 0), new Vector2(540, 110));

            // Multisampling is chosen as the window opens, so the switch says when it takes effect.
            // The longest caption has two lines' room in the roomy card, which only a short window shows.
            var edges = c.Button("Smooth edges", new Vector2(SwitchWidth, 140), UiKit.Pill, Sprite.Rounded(40)).At(0, -82)
                .Children(b => settings.edgesText = b.Label("Smooth edges caption", new Vector2(SwitchWidth - 20, 136), "", 44, Color.White, 3))
                .Click(settings.ToggleAntialiasing, settings);
            wide.Place(edges, new Vector2(350, 75), new Vector2(560, 90)).Place(settings.edgesText!, Vector2.Zero, new Vector2(540, 80));
            Switch(edges, settings.edgesText!, -85);

            // How much of the window the 3D view is drawn at: the game's own choice, or a size the player fixes.
            var detail = c.Button("3D detail", new Vector2(SwitchWidth, 90), UiKit.Pill, Sprite.Rounded(40)).At(0, -200)
                .Children(b => settings.detailText = b.Label("3D detail caption", new Vector2(SwitchWidth - 20, 80), "", 44, Color.White, 3))
                .Click(settings.CycleRenderScale, settings);
            wide.Place(detail, new Vector2(-300, -300), new Vector2(560, 90)).Place(settings.detailText!, Vector2.Zero, new Vector2(540, 80));
            Switch(detail, settings.detailText!, -195);

            // Each press shows the next language, named in its own words.
            var language = c.Button("Language", new Vector2(SwitchWidth, 90), UiKit.Pill, Sprite.Rounded(40)).At(0, -310)
                .Children(b => settings.languageText = b.Label("Language caption", new Vector2(SwitchWidth - 20, 80), "", 44, Color.White, 3))
                .Click(settings.NextLanguage, settings);
            wide.Place(language, new Vector2(350, -40), new Vector2(560, 90)).Place(settings.languageText!, Vector2.Zero, new Vector2(540, 80));
            Switch(language, settings.languageText!, -305);

            Text comfortText = null!;
            var comfort = c.Button("Comfort", new Vector2(SwitchWidth, 90), UiKit.Pill, Sprite.Rounded(40)).At(0, -420)
                .Children(b => comfortText = b.Label("Comfort caption", new Vector2(SwitchWidth - 20, 80), "", 44, Color.White, 3).Say("settings.comfort"))
                .Click(settings.OpenComfort, settings);
            wide.Place(comfort, new Vector2(350, -155), new Vector2(560, 90)).Place(comfortText, Vector2.Zero, new Vector2(540, 80));
            Switch(comfort, comfortText, -415);

            wide.Place(Button(c, "BACK", "settings.back", UiKit.Orange, -555, settings.Close, settings), new Vector2(350, -300));

            // Small, at the card's foot: what a player reporting a problem reads out.
            // Room above the glyphs: a small window draws them taller than authored, never below the floor.
            var version = c.Label("Version", new Vector2(700, 60), "", 30, UiKit.Ink).Say("settings.version", ("version", GameVersion.Of(c.World))).At(0, -665);
            wide.Place(version, new Vector2(0, -408));
        });

        settings.soundOnColor = UiKit.Grass;
        settings.soundOffColor = new Color(0.55f, 0.55f, 0.6f);
        settings.comfort = BuildComfort(parent);
        settings.comfort.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>The comfort card over the settings: the colour-blind palette, calm motion and the interface size.</summary>
    private static ComfortPanel BuildComfort(UiScope parent)
    {
        var comfort = new ComfortPanel();
        var (root, card, wide, _) = Panel(parent, "Comfort", new Vector2(780, 1060), "comfort.title", comfort.Close, comfort);
        root.AddComponent(comfort);
        card.Children(c =>
        {
            // Wide: the two switches on the left, the size and back on the right.
            var palette = c.Button("Palette", new Vector2(560, 110), UiKit.Pill, Sprite.Rounded(48)).At(0, 250)
                .Children(b => comfort.paletteText = b.Label("Palette caption", new Vector2(540, 100), "", 44, Color.White, 3))
                .Click(comfort.TogglePalette, comfort);
            var motion = c.Button("Motion", new Vector2(560, 110), UiKit.Pill, Sprite.Rounded(48)).At(0, 100)
                .Children(b => comfort.motionText = b.Label("Motion caption", new Vector2(540, 100), "", 44, Color.White, 3))
                .Click(comfort.NextMotion, comfort);
            var label = c.Label("Size label", new Vector2(600, 80), "", 52, UiKit.Ink).Say("comfort.size").At(0, -40);
            var minus = Small(c, "-", "Size down", new Vector2(-200, -150), comfort.ScaleDown, comfort);
            var plus = Small(c, "+", "Size up", new Vector2(200, -150), comfort.ScaleUp, comfort);
            comfort.scaleText = c.Label("Size value", new Vector2(240, 90), "", 60, UiKit.Ink).At(0, -150);
            var back = Button(c, "Comfort back", "settings.back", UiKit.Orange, -380, comfort.Close, comfort);
            wide.Place(palette, new Vector2(-320, 110)).Place(motion, new Vector2(-320, -40))
                .Place(label, new Vector2(330, 130)).Place(minus, new Vector2(130, 30)).Place(plus, new Vector2(530, 30))
                .Place(comfort.scaleText, new Vector2(330, 30)).Place(back, new Vector2(330, -180));
        });
        return comfort;
    }

    /// <summary>A volume's caption and percentage over a bar between a minus and a plus button.</summary>
    /// <remarks>In the wide card the row stands in the left column, its caption at <paramref name="wideY"/>.</remarks>
    private static SettingsPanel.VolumeRow VolumeRow(UiScope card, string name, string captionKey, float y, float wideY,
        AreaFitter.Arrangement wide, Action down, Action up, Component owner)
    {
        const float wideX = -300;
        var label = card.Label(name + " label", new Vector2(380, 80), "", 56, UiKit.Ink).Say(captionKey)
            .Set(t => t.Alignment = TextAlignment.MiddleLeft).At(-110, y + 60);
        var value = card.Label(name + " value", new Vector2(200, 80), "", 56, UiKit.Ink)
            .Set(t => t.Alignment = TextAlignment.MiddleRight).At(190, y + 60);
        var minus = Small(card, "-", name + " down", new Vector2(-290, y - 30), down, owner);
        var plus = Small(card, "+", name + " up", new Vector2(290, y - 30), up, owner);
        RectTransform fill = null!;
        var track = card.Image(name + " track", new Vector2(400, 56), Track, Sprite.Rounded(28)).At(0, y - 30).NoRaycast().Children(t =>
            // Anchored at the track's left end, so the fill grows to the right as the volume rises.
            fill = t.Image(name + " fill", new Vector2(400, 56), UiKit.Grass, Sprite.Rounded(28))
                .At(Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)).NoRaycast()
                .GetComponent<RectTransform>()!);
        wide.Place(label, new Vector2(wideX - 110, wideY)).Place(value, new Vector2(wideX + 190, wideY))
            .Place(minus, new Vector2(wideX - 290, wideY - 90)).Place(plus, new Vector2(wideX + 290, wideY - 90))
            .Place(track, new Vector2(wideX, wideY - 90));
        return new SettingsPanel.VolumeRow { valueText = value, fill = fill, fillWidth = 400f };
    }

    /// <summary>The wide card of both panels: four buttons two by two fit under the title.</summary>
    private static readonly Vector2 WideCard = new(1320, 760);

    /// <summary>
    /// A full-screen shade that swallows taps, with a fitted card, its title and its X. The panel is a modal:
    /// Escape, the X and a press on the shade all call <paramref name="dismiss"/>.
    /// </summary>
    /// <remarks>With <paramref name="narrowWidth"/> the card also has a narrower arrangement of its height, for the caller to lay out.</remarks>
    private static (GameObject Root, Image Card, AreaFitter.Arrangement Wide, AreaFitter.Arrangement? Narrow) Panel(UiScope parent, string name,
        Vector2 size, string titleKey, Action dismiss, Component owner, Vector2? wideSize = null, float? narrowWidth = null)
    {
        var wideCard = wideSize ?? WideCard;
        Image card = null!;
        AreaFitter.Arrangement wide = null!;
        AreaFitter.Arrangement? narrow = null;
        var root = parent.Element(name).Stretch();
        root.Children(r =>
        {
            var shade = r.Image(name + " shade", Vector2.Zero, UiKit.Shade).Stretch();
            card = r.FittedCard(name + " card", size, out var fitter).Children(c =>
            {
                // Narrower than the card, clear of the X in its corner.
                var heading = c.Label("Title", new Vector2(size.X - 280, 150), "", 100, UiKit.Sun, 7).Say(titleKey).At(0, size.Y / 2 - 120);
                var modal = UiKit.Modal(root.GameObject, shade, dismiss, owner);
                var close = c.CloseButton(new Vector2(size.X / 2 - 80, size.Y / 2 - 80), modal.Dismiss, modal);
                wide = fitter.AddArrangement(wideCard)
                    .Place(heading, new Vector2(0, wideCard.Y / 2 - 90))
                    .Place(close, new Vector2(wideCard.X / 2 - 80, wideCard.Y / 2 - 80));
                if (narrowWidth is float n)
                {
                    narrow = fitter.AddArrangement(new Vector2(n, size.Y))
                        .Place(heading, new Vector2(0, size.Y / 2 - 120), new Vector2(n - 280, 150))
                        .Place(close, new Vector2(n / 2 - 80, size.Y / 2 - 80));
                }
            });
        });
        return (root.GameObject, card, wide, narrow);
    }

    private static Button Button(UiScope card, string name, string captionKey, Color color, float y, Action click, Component owner) =>
        card.BigButton(name, captionKey, color, new Vector2(0, y)).Click(click, owner);

    private static Button Small(UiScope card, string caption, string name, Vector2 at, Action click, Component owner) =>
        card.Button(name, new Vector2(120, 120), UiKit.Orange, Sprite.Circle).At(at)
            .Children(b => b.Label(caption, new Vector2(110, 110), caption, 90, Color.White, 4))
            .Click(click, owner);
}
