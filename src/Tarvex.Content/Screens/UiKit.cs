using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>The screens' UI kit: the bright casual look (colours, the 1080 x 1920 reference canvas) and the helpers that make and place its pieces.</summary>
internal static class UiKit
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>The screens whose labels the content check measures every language's texts in.</summary>
    public static IEnumerable<ITemplate> CheckedScreens =>
        [StartScreen.Template, GameScreens.Template, Tower.BossTaskTemplate.Template, SaveNoticeTemplate.Template];
    public const float Match = 0.5f;

    /// <summary>
    /// Every screen canvas is at least this big in canvas units: a full-width HUD row and a portrait card fit a
    /// narrow window, and a wide window gets room beside its cards instead of everything growing with the width.
    /// </summary>
    public static readonly Vector2 MinimumCanvas = new(1080, 1350);

    /// <summary>
    /// The least room a larger interface scale may leave: the HUD's top row (pause, level, gold) needs about a
    /// thousand units across, and the HUD and a fitted card a little height, so the interface grows only where the
    /// window has that much to spare.
    /// </summary>
    public static readonly Vector2 SmallestCanvas = new(1000, 900);

    public static readonly Color Sky = new(0.45f, 0.78f, 0.98f);
    public static readonly Color Sun = new(1f, 0.85f, 0.2f);
    public static readonly Color Ink = new(0.16f, 0.2f, 0.45f);
    public static readonly Color Grass = new(0.3f, 0.78f, 0.3f);
    public static readonly Color Orange = new(1f, 0.58f, 0.16f);
    public static readonly Color Berry = new(0.92f, 0.27f, 0.33f);
    public static readonly Color Sea = new(0.22f, 0.55f, 0.95f);
    public static readonly Color Card = new(1f, 0.98f, 0.93f);
    public static readonly Color Shade = new(0.05f, 0.05f, 0.15f, 0.55f);
    public static readonly Color Pill = new(0.1f, 0.12f, 0.3f, 0.45f);

    /// <summary>A screen canvas on the shared reference, with the shared minimum size.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        var canvas = UiFactory.CreateCanvas(world, name, Reference, Match, sortOrder);
        canvas.MinimumSize = MinimumCanvas;
        canvas.SmallestSize = SmallestCanvas;
        return canvas;
    }

    /// <summary>A layer over the free area (the window less the banner's strip and a margin): the HUD's parent.</summary>
    public static RectTransform HudPanel(this UiScope ui, string name = "HUD") =>
        ui.Element(name).Stretch().Add(out AreaPanel _);

    /// <summary>Marks a HUD element: cards and screens keep clear of it.</summary>
    public static T Hud<T>(this T element) where T : Component
    {
        element.GameObject.AddComponent<HudElement>();
        return element;
    }

    /// <summary>An empty frame fitted into a region of the window every layout; the first arrangement is <paramref name="size"/>.</summary>
    public static AreaFitter Frame(this UiScope ui, string name, Vector2 size, InterfaceRegion region = InterfaceRegion.Centred)
    {
        ui.Element(name).Sized(size).Add(out AreaFitter fitter);
        fitter.Region = region;
        fitter.AddArrangement(size);
        return fitter;
    }

    /// <summary>
    /// A rounded card inside a fitted frame: the frame scales and places it for the window, and the card itself
    /// stays free for pop-in tweens. Children go under the card, placed from its centre.
    /// </summary>
    public static Image FittedCard(this UiScope ui, string name, Vector2 size, out AreaFitter fitter, Color? color = null)
    {
        fitter = ui.Frame(name + " frame", size);
        return Ui.Under(ui.World, fitter.Transform).Image(name, Vector2.Zero, color ?? Card, Sprite.Rounded(60)).Stretch();
    }

    /// <summary>Makes <paramref name="root"/> a modal that Escape, <paramref name="shade"/> (a press outside the card) and its X close.</summary>
    public static Modal Modal(GameObject root, Image shade, Action dismiss, Component owner)
    {
        var modal = root.GetComponent<Modal>() ?? root.AddComponent<Modal>();
        modal.OnDismiss.Add(dismiss, owner);
        var backdrop = shade.GameObject.AddComponent<Backdrop>();
        backdrop.OnPress.Add(modal.Dismiss, modal);
        return modal;
    }

    /// <summary>The round X in a card's top-right corner.</summary>
    public static Button CloseButton(this UiScope ui, Vector2 position, Action click, Component owner) =>
        ui.Button("Close", new Vector2(110, 110), Berry, Sprite.Circle).At(position)
            .Children(b => b.Label("Close caption", new Vector2(100, 100), "X", 64, Color.White, 3))
            .Click(click, owner);

    public static Text Label(this UiScope ui, string name, Vector2 size, string value, float fontSize, Color color, float outline = 0)
    {
        var text = ui.Text(name, size, value, fontSize);
        text.Color = color;
        if (outline > 0)
        {
            text.OutlineColor = Ink;
            text.OutlineWidth = outline;
        }
        return text;
    }

    /// <summary>A big rounded button whose bold caption says the text of <paramref name="captionKey"/>.</summary>
    public static Button BigButton(this UiScope ui, string name, string captionKey, Color color, Vector2 position) =>
        ui.Button(name, new Vector2(560, 170), color, Sprite.Rounded(60)).At(position)
            .Children(b => b.Label(name + " caption", new Vector2(540, 160), "", 78, Color.White, 4).Say(captionKey));
}
