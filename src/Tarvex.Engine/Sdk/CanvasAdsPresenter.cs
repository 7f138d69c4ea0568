using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Draws the local house ads as interface elements on their own canvas, above every game canvas: a banner
/// strip and a full-window ad with a close control. The canvas survives scene loads, as real ad views do.
/// </summary>
public sealed class CanvasAdsPresenter : IAdsPresenter
{
    public const int SortOrder = 1000;

    // The house ad's art: a yellow star of the presenter's own, since it runs before and without any game content.
    private static readonly VectorIcon AdArt = new(
        "ad star",
        IconShape.Star(0, 0, 0.5f, 0.21f, new Color(1f, 0.78f, 0.12f)),
        IconShape.Star(0, 0, 0.34f, 0.15f, new Color(1f, 0.9f, 0.38f)));

    private static readonly Vector2 Reference = new(1080, 1920);
    // The same floor as the game's canvases, so the banner keeps its size relative to the screens it sits under.
    private static readonly Vector2 MinimumCanvas = new(1080, 1350);
    private static readonly Color BannerColor = new(1f, 0.97f, 0.88f);
    private static readonly Color AccentColor = new(1f, 0.55f, 0.15f);
    private static readonly Color InkColor = new(0.2f, 0.16f, 0.35f);

    private readonly World world;
    private Canvas? canvas;
    private GameObject? banner;
    private GameObject? fullscreen;
    private Text? fullscreenTitle;
    private Action? close;

    public CanvasAdsPresenter(World world) => this.world = world;

    /// <summary>The line the banner shows: the house ad's words, which the game supplies.</summary>
    public string BannerText { get; init; } = "";

    public GameObject? Banner => banner;
    public GameObject? Fullscreen => fullscreen;

    /// <summary>The close control of the full-window ad, for a scripted click.</summary>
    public Button? CloseButton { get; private set; }

    public void ShowBanner(string adUnitId, BannerPosition position)
    {
        Ensure();
        var rect = banner!.GetComponent<RectTransform>()!;
        var top = position == BannerPosition.TopCenter;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, top ? 1f : 0f);
        rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rect.AnchoredPosition = Vector2.Zero;
        banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (banner.IsAlive()) banner!.SetActive(false);
    }

    public void ShowFullscreen(AdFormat format, string adUnitId, Action close)
    {
        Ensure();
        this.close = close;
        fullscreenTitle!.Value = format == AdFormat.Rewarded ? "Watch to earn a reward!" : "Thanks for playing Tarvex!";
        fullscreen!.SetActive(true);
    }

    public void HideFullscreen()
    {
        close = null;
        if (fullscreen.IsAlive()) fullscreen!.SetActive(false);
    }

    private void Ensure()
    {
        if (canvas.IsAlive()) return;
        canvas = UiFactory.CreateCanvas(world, "Ads Canvas", Reference, 0.5f, SortOrder);
        canvas.MinimumSize = MinimumCanvas;
        world.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;

        var strip = UiFactory.CreateImage(world, "Banner", root, new Vector2(960, 150), BannerColor, Sprite.Rounded(24));
        var badge = UiFactory.CreateImage(world, "Ad badge", strip.Transform, new Vector2(90, 56), AccentColor, Sprite.Rounded(12));
        badge.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-400, 0);
        UiFactory.CreateText(world, "Ad label", badge.Transform, new Vector2(90, 56), "AD", 34).Color = Color.White;
        var line = UiFactory.CreateText(world, "Banner text", strip.Transform, new Vector2(760, 120), BannerText, 44);
        line.Color = InkColor;
        line.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(50, 0);
        banner = strip.GameObject;
        // The strip is the banner's while it shows: screens and the HUD keep out of it.
        InterfaceArea.For(world).ReserveStrip(strip.GetComponent<RectTransform>()!);
        banner.SetActive(false);

        var overlay = UiFactory.CreateImage(world, "Fullscreen ad", root, Vector2.Zero, new Color(0.1f, 0.08f, 0.2f, 0.92f));
        overlay.GetComponent<RectTransform>()!.StretchToParent();
        var card = UiFactory.CreateImage(world, "Ad card", overlay.Transform, new Vector2(860, 1100), BannerColor, Sprite.Rounded(48));
        card.GameObject.AddComponent<AreaFitter>().Region = InterfaceRegion.Window;
        var star = UiFactory.CreateImage(world, "Ad art", card.Transform, new Vector2(320, 320), AccentColor, Sprite.Icon(AdArt));
        star.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 180);
        fullscreenTitle = UiFactory.CreateText(world, "Ad title", card.Transform, new Vector2(780, 200), "", 60);
        fullscreenTitle.Color = InkColor;
        fullscreenTitle.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -120);
        var note = UiFactory.CreateText(world, "Ad note", card.Transform, new Vector2(780, 100), "A local house ad", 38);
        note.Color = new Color(0.45f, 0.42f, 0.55f);
        note.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -260);

        // The close control keeps to the free area, clear of a banner strip at either edge.
        var corner = UiFactory.CreateElement(world, "Close area", overlay.Transform);
        corner.StretchToParent();
        corner.GameObject.AddComponent<AreaPanel>();
        CloseButton = UiFactory.CreateButton(world, "Close ad", corner.Transform, new Vector2(120, 120), AccentColor, Sprite.Circle);
        var closeRect = CloseButton.GetComponent<RectTransform>()!;
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1f, 1f);
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-40, -40);
        var closeLabel = UiFactory.CreateText(world, "Close label", CloseButton.Transform, new Vector2(120, 120), "X", 64);
        closeLabel.Color = Color.White;
        // Placed explicitly: the button's pivot moved after its rectangle was bound.
        closeLabel.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        CloseButton.OnClick.Add(() => close?.Invoke());
        fullscreen = overlay.GameObject;
        fullscreen.SetActive(false);
    }
}
