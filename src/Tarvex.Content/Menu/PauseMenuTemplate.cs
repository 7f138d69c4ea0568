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

    public static PauseMenu Build(World world, Transform parent)
    {
        var holder = UiFactory.CreateElement(world, "Pause menu", parent);
        holder.StretchToParent();
        var menu = holder.GameObject.AddComponent<PauseMenu>();

        var panel = Panel(world, holder.Transform, "Pause", new Vector2(780, 1060), "PAUSED", out var card, out var wide, menu.Resume, menu);
        // Wide: the four buttons two by two under the title.
        wide.Place(Button(world, card, "RESUME", UiKit.Grass, 215, menu.Resume, menu), new Vector2(-310, 70));
        wide.Place(Button(world, card, "RESTART", UiKit.Orange, 30, menu.Restart, menu), new Vector2(310, 70));
        wide.Place(Button(world, card, "SETTINGS", Sea, -155, menu.OpenSettings, menu), new Vector2(-310, -130));
        wide.Place(Button(world, card, "QUIT", UiKit.Berry, -340, menu.Quit, menu), new Vector2(310, -130));

        menu.panel = panel;
        menu.settingsPanel = BuildSettings(world, holder.Transform);
        panel.SetActive(false);
        menu.settingsPanel.GameObject.SetActive(false);
        return menu;
    }

    private static SettingsPanel BuildSettings(World world, Transform parent)
    {
        // The same card size as the pause menu's, so the settings cover it whole.
        var settings = new SettingsPanel();
        var root = Panel(world, parent, "Settings", new Vector2(780, 1060), "SETTINGS", out var card, out var wide, settings.Close, settings);
        root.AddComponent(settings);

        // Wide: the two volumes on the left, sound, smooth edges and back on the right.
        settings.music = VolumeRow(world, card, "Music", "MUSIC", 220, 120, wide, settings.MusicDown, settings.MusicUp, settings);
        settings.effects = VolumeRow(world, card, "Effects", "EFFECTS", 50, -70, wide, settings.EffectsDown, settings.EffectsUp, settings);

        var mute = UiFactory.CreateButton(world, "Mute", card, new Vector2(560, 120), Sea, Sprite.Rounded(50));
        UiKit.Place(mute.GameObject, new Vector2(0, -110));
        var dot = UiFactory.CreateImage(world, "Sound light", mute.Transform, new Vector2(56, 56), UiKit.Grass, Sprite.Circle);
        UiKit.Place(dot.GameObject, new Vector2(-210, 0));
        dot.RaycastTarget = false;
        var muteText = UiKit.Label(world, "Mute caption", mute.Transform, new Vector2(420, 110), "SOUND ON", 60, Color.White, 4);
        UiKit.Place(muteText.GameObject, new Vector2(40, 0));
        mute.OnClick.Add(settings.ToggleMute, settings);
        wide.Place(mute, new Vector2(350, 125));

        // Multisampling is chosen as the window opens, so the switch says when it takes effect.
        var edges = UiFactory.CreateButton(world, "Smooth edges", card, new Vector2(560, 100), UiKit.Pill, Sprite.Rounded(44));
        UiKit.Place(edges.GameObject, new Vector2(0, -250));
        var edgesText = UiKit.Label(world, "Smooth edges caption", edges.Transform, new Vector2(540, 90), "SMOOTH EDGES: ON", 44, Color.White, 3);
        edges.OnClick.Add(settings.ToggleAntialiasing, settings);
        wide.Place(edges, new Vector2(350, -10));

        wide.Place(Button(world, card, "BACK", UiKit.Orange, -420, settings.Close, settings), new Vector2(350, -165));

        settings.edgesText = edgesText;

        settings.muteText = muteText;
        settings.muteIcon = dot;
        settings.soundOnColor = UiKit.Grass;
        settings.soundOffColor = new Color(0.55f, 0.55f, 0.6f);
        return settings;
    }

    /// <summary>A volume's caption and percentage over a bar between a minus and a plus button.</summary>
    /// <remarks>In the wide card the row stands in the left column, its caption at <paramref name="wideY"/>.</remarks>
    private static SettingsPanel.VolumeRow VolumeRow(World world, Transform card, string name, string caption, float y, float wideY,
        AreaFitter.Arrangement wide, Action down, Action up, Component owner)
    {
        const float wideX = -300;
        var label = UiKit.Label(world, name + " label", card, new Vector2(380, 80), caption, 56, UiKit.Ink);
        label.Alignment = TextAlignment.MiddleLeft;
        UiKit.Place(label.GameObject, new Vector2(-110, y + 60));
        var value = UiKit.Label(world, name + " value", card, new Vector2(200, 80), "100%", 56, UiKit.Ink);
        value.Alignment = TextAlignment.MiddleRight;
        UiKit.Place(value.GameObject, new Vector2(190, y + 60));
        var minus = Small(world, card, "-", name + " down", new Vector2(-290, y - 30), down, owner);
        var plus = Small(world, card, "+", name + " up", new Vector2(290, y - 30), up, owner);
        var track = UiFactory.CreateImage(world, name + " track", card, new Vector2(400, 56), Track, Sprite.Rounded(28));
        UiKit.Place(track.GameObject, new Vector2(0, y - 30));
        wide.Place(label, new Vector2(wideX - 110, wideY)).Place(value, new Vector2(wideX + 190, wideY))
            .Place(minus, new Vector2(wideX - 290, wideY - 90)).Place(plus, new Vector2(wideX + 290, wideY - 90))
            .Place(track, new Vector2(wideX, wideY - 90));
        track.RaycastTarget = false;
        var fill = UiFactory.CreateImage(world, name + " fill", track.Transform, new Vector2(400, 56), UiKit.Grass, Sprite.Rounded(28));
        var fillRect = fill.GetComponent<RectTransform>()!;
        // Anchored at the track's left end, so the fill grows to the right as the volume rises.
        fillRect.AnchorMin = fillRect.AnchorMax = new Vector2(0f, 0.5f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.AnchoredPosition = Vector2.Zero;
        fill.RaycastTarget = false;
        return new SettingsPanel.VolumeRow { valueText = value, fill = fillRect, fillWidth = 400f };
    }

    /// <summary>The wide card of both panels: four buttons two by two fit under the title.</summary>
    private static readonly Vector2 WideCard = new(1320, 760);

    /// <summary>
    /// A full-screen shade that swallows taps, with a fitted card, its title and its X. The panel is a modal:
    /// Escape, the X and a press on the shade all call <paramref name="dismiss"/>.
    /// </summary>
    private static GameObject Panel(World world, Transform parent, string name, Vector2 size, string title, out Transform card,
        out AreaFitter.Arrangement wide, Action dismiss, Component owner)
    {
        var root = UiFactory.CreateElement(world, name, parent);
        root.StretchToParent();
        var shade = UiFactory.CreateImage(world, name + " shade", root.Transform, Vector2.Zero, UiKit.Shade);
        shade.GetComponent<RectTransform>()!.StretchToParent();
        var image = UiKit.FittedCard(world, root.Transform, name + " card", size, out var fitter);
        card = image.Transform;
        // Narrower than the card, clear of the X in its corner.
        var heading = UiKit.Label(world, "Title", card, new Vector2(size.X - 280, 150), title, 100, UiKit.Sun, 7);
        UiKit.Place(heading.GameObject, new Vector2(0, size.Y / 2 - 120));
        var modal = UiKit.Modal(root.GameObject, shade, dismiss, owner);
        var close = UiKit.CloseButton(world, card, new Vector2(size.X / 2 - 80, size.Y / 2 - 80), modal.Dismiss, modal);
        wide = fitter.AddArrangement(WideCard)
            .Place(heading, new Vector2(0, WideCard.Y / 2 - 90))
            .Place(close, new Vector2(WideCard.X / 2 - 80, WideCard.Y / 2 - 80));
        return root.GameObject;
    }

    private static Button Button(World world, Transform card, string caption, Color color, float y, Action click, Component owner)
    {
        var button = UiKit.BigButton(world, caption, card, caption, color, new Vector2(0, y));
        button.OnClick.Add(click, owner);
        return button;
    }

    private static Button Small(World world, Transform card, string caption, string name, Vector2 at, Action click, Component owner)
    {
        var button = UiFactory.CreateButton(world, name, card, new Vector2(120, 120), UiKit.Orange, Sprite.Circle);
        UiKit.Place(button.GameObject, at);
        UiKit.Label(world, caption, button.Transform, new Vector2(110, 110), caption, 90, Color.White, 4);
        button.OnClick.Add(click, owner);
        return button;
    }
}
