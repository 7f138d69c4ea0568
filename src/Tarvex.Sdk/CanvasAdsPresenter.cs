using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>
/// Draws the local house ads as interface elements on their own canvas, above every game canvas: a banner
/// strip that rotates through a few lines, and a full-window card with a close control. What they promote is
/// the game's to say (<see cref="BannerLines"/>, <see cref="FullscreenAd"/>), read each time an ad shows. The
/// canvas survives scene loads, as real ad views do.
/// </summary>
public sealed class CanvasAdsPresenter : IAdsPresenter
{
    public const int SortOrder = 1000;

    // The house ad's art: a yellow star of the presenter's own, since it runs before and without any game content.
    private static readonly VectorIcon AdArt = new(
        "ad star",
        IconShape.Star(0, 0, 0.5f, 0.21f, new Color(1f, 0.78f, 0.12f)),
        IconShape.Star(0, 0, 0.34f, 0.15f, new Color(1f, 0.9f, 0.38f)));

    private static readonly Color BannerColor = new(1f, 0.97f, 0.88f);
    private static readonly Color AccentColor = new(1f, 0.55f, 0.15f);
    private static readonly Color InkColor = new(0.2f, 0.16f, 0.35f);

    /// <summary>Seconds each banner line stays before the next one takes its place.</summary>
    public const float BannerLineSeconds = 6f;

    /// <summary>Lines the banner holds at once; further ones are left out.</summary>
    public const int MaxBannerLines = 4;

    // Without the game's words the card stays plain: the presenter has none of its own to say.
    private static readonly HouseAd DefaultAd = new("", "", "CLOSE", "", AccentColor);

    private Text AdMark(Text mark) => LabelKey == null ? mark : mark.Say(LabelKey);

    private readonly World world;
    private Canvas? canvas;
    private GameObject? banner;
    private GameObject? fullscreen;
    private Text? fullscreenTitle;
    private Text? fullscreenBody;
    private Text? fullscreenAction;
    private Image? fullscreenArt;
    private Image? fullscreenRibbon;
    private BannerRotation? rotation;
    private AdCountdown? countdown;
    private Action? close;

    public CanvasAdsPresenter(World world) => this.world = world;

    /// <summary>The line the banner shows: the house ad's words, which the game supplies.</summary>
    public string BannerText { get; init; } = "";

    /// <summary>The text key the "AD" marks say, in the world's language; null keeps them "AD".</summary>
    public string? LabelKey { get; init; }

    /// <summary>
    /// Makes the presenter's canvas from a name and a sort order: the game's own maker, so the banner and the card
    /// keep their size relative to the screens they sit under. Without one the canvas is a plain portrait one.
    /// </summary>
    public Func<string, int, Canvas>? MakeCanvas { get; init; }

    public GameObject? Banner => banner;
    public GameObject? Fullscreen => fullscreen;

    /// <summary>The close control of the full-window ad, for a scripted click.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The lines the banner rotates through, asked for each time it shows; null shows <see cref="BannerText"/> alone.</summary>
    public Func<IReadOnlyList<string>>? BannerLines { get; set; }

    /// <summary>The card a full-window ad of a format shows, asked for each time one opens; null keeps a plain one.</summary>
    public Func<AdFormat, HouseAd>? FullscreenAd { get; set; }

    /// <summary>The banner line on show now.</summary>
    public string? CurrentBannerLine => rotation?.Current;

    /// <summary>The card's title, body and button caption as last shown.</summary>
    public (string Title, string Body, string Action) FullscreenText =>
        (fullscreenTitle?.Value ?? "", fullscreenBody?.Value ?? "", fullscreenAction?.Value ?? "");

    public void ShowBanner(string adUnitId, BannerPosition position)
    {
        Ensure();
        var rect = banner!.GetComponent<RectTransform>()!;
        var top = position == BannerPosition.TopCenter;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, top ? 1f : 0f);
        rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rotation!.SetLines(BannerLines?.Invoke() ?? [BannerText]);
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
        var ad = FullscreenAd?.Invoke(format) ?? DefaultAd;
        fullscreenTitle!.Value = ad.Title;
        fullscreenBody!.Value = ad.Body;
        fullscreenAction!.Value = ad.Action;
        fullscreenArt!.Sprite = string.IsNullOrEmpty(ad.Icon) ? Sprite.Icon(AdArt) : Sprite.Icon(ad.Icon);
        fullscreenArt.Color = string.IsNullOrEmpty(ad.Icon) ? Color.White : ad.Accent;
        fullscreenRibbon!.Color = ad.Accent;
        fullscreen!.SetActive(true);
        countdown!.Begin(ad);
    }

    public void HideFullscreen()
    {
        close = null;
        if (fullscreen.IsAlive()) fullscreen!.SetActive(false);
    }

    private Button? actionButton;

    /// <summary>Whether the card's wait (a rewarded ad's) is still running, so it cannot be closed yet.</summary>
    public bool IsWaiting => countdown is { IsWaiting: true } && fullscreen.IsAlive() && fullscreen!.ActiveSelf;

    private void Ensure()
    {
        if (canvas.IsAlive()) return;
        canvas = MakeCanvas?.Invoke("Ads Canvas", SortOrder) ?? UiFactory.CreateCanvas(world, "Ads Canvas", Canvas.DefaultReference, 0.5f, SortOrder);
        world.DontDestroyOnLoad(canvas.GameObject);
        var root = Ui.Under(world, canvas.Transform);

        var strip = root.Image("Banner", new Vector2(960, 150), BannerColor, Sprite.Rounded(24)).Children(b =>
        {
            // Wide enough for the mark in a longer language ("WERBUNG") at the size a small window draws it.
            b.Image("Ad badge", new Vector2(190, 60), AccentColor, Sprite.Rounded(12)).At(-370, 0)
                .Children(badge => AdMark(badge.Text("Ad label", new Vector2(182, 60), "AD", 34)).Color = Color.White);
        }).Add(out BannerRotation lines);
        rotation = lines;
        strip.Children(b =>
        {
            // One label per line, shown in turn: each is laid out while it waits (so in the frame the banner is set,
            // not when the line comes up in play) and never again while the banner turns.
            for (var i = 0; i < MaxBannerLines; i++)
            {
                lines.Add(b.Text("Banner text " + (i + 1), new Vector2(700, 120), "", 44).Set(line =>
                {
                    line.Color = InkColor;
                    line.Enabled = false;
                    line.LayOutWhileHidden = true;
                }).At(100, 0));
            }
        });
        banner = strip.GameObject;
        // The strip is the banner's while it shows: screens and the HUD keep out of it.
        InterfaceArea.For(world).ReserveStrip(strip.GetComponent<RectTransform>()!);
        banner.SetActive(false);

        var overlay = root.Image("Fullscreen ad", Vector2.Zero, new Color(0.1f, 0.08f, 0.2f, 0.92f)).Stretch().Children(o =>
        {
            o.Image("Ad card", new Vector2(860, 1100), BannerColor, Sprite.Rounded(48)).With<Image, AreaFitter>(f => f.Region = InterfaceRegion.Window).Children(card =>
            {
                fullscreenRibbon = card.Image("Ad ribbon", new Vector2(860, 120), AccentColor, Sprite.Rounded(48)).At(0, 490)
                    .Children(r => AdMark(r.Text("Ad ribbon label", new Vector2(800, 110), "AD", 52)).Color = Color.White);
                card.Image("Ad glow", new Vector2(420, 420), new Color(1f, 0.92f, 0.6f), Sprite.Circle).At(0, 200);
                fullscreenArt = card.Image("Ad art", new Vector2(320, 320), Color.White, Sprite.Icon(AdArt)).At(0, 200);
                fullscreenTitle = card.Text("Ad title", new Vector2(800, 130), "", 78).Set(t => t.Color = InkColor).At(0, -60);
                fullscreenBody = card.Text("Ad body", new Vector2(760, 170), "", 46).Set(t => t.Color = new Color(0.38f, 0.34f, 0.5f)).At(0, -210);
                actionButton = card.Button("Ad action", new Vector2(520, 150), new Color(0.3f, 0.78f, 0.3f), Sprite.Rounded(60)).At(0, -400)
                    .Children(a => fullscreenAction = a.Text("Ad action caption", new Vector2(500, 140), "", 64).Set(t =>
                    {
                        t.Color = Color.White;
                        t.OutlineColor = InkColor;
                        t.OutlineWidth = 4;
                    }))
                    .Click(() => close?.Invoke());
            });

            // The close control keeps to the free area, clear of a banner strip at either edge.
            o.Element("Close area").Stretch().Add(out AreaPanel _).Children(corner =>
            {
                CloseButton = corner.Button("Close ad", new Vector2(120, 120), AccentColor, Sprite.Circle)
                    .At(new Vector2(-40, -40), new Vector2(1f, 1f), new Vector2(1f, 1f))
                    // Placed explicitly: the button's pivot moved after its rectangle was bound.
                    .Children(b => b.Text("Close label", new Vector2(120, 120), "X", 64).Set(t => t.Color = Color.White).At(Vector2.Zero))
                    .Click(() => close?.Invoke());
            });
        });
        fullscreen = overlay.GameObject;
        countdown = fullscreen.AddComponent<AdCountdown>();
        countdown.caption = fullscreenAction!;
        countdown.closers = [actionButton!, CloseButton!];
        fullscreen.SetActive(false);
    }
}

/// <summary>What a full-window house ad shows: a title, a line or two, the button's caption, and art in an accent colour.</summary>
/// <param name="Icon">A named icon for the art; empty for the presenter's own star.</param>
public sealed record HouseAd(string Title, string Body, string Action, string Icon, Color Accent)
{
    /// <summary>Seconds the viewer stays before the card can be closed (a rewarded ad's length); 0 closes at once.</summary>
    public float WaitSeconds { get; init; }

    /// <summary>The button's caption while the wait runs, from the whole seconds left; null keeps <see cref="Action"/>.</summary>
    public Func<int, string>? Waiting { get; init; }
}

/// <summary>Counts a full-window ad's wait down on its button, and lets the card be closed only once it is over.</summary>
internal sealed class AdCountdown : Component
{
    internal Text caption = null!;
    internal Button[] closers = [];

    private float left;
    private int shownSeconds = -1;
    private string done = "";
    private Func<int, string>? waiting;

    /// <summary>Whether the wait is still running.</summary>
    public bool IsWaiting => left > 0f;

    public void Begin(HouseAd ad)
    {
        left = ad.WaitSeconds;
        done = ad.Action;
        waiting = ad.Waiting;
        shownSeconds = -1;
        Show();
    }

    protected override void Tick()
    {
        if (left <= 0f) return;
        // Real time: the game may stand still behind the ad.
        left = MathF.Max(0f, left - World.Clock.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        var waitingNow = left > 0f;
        for (var i = 0; i < closers.Length; i++) closers[i].Interactable = !waitingNow;
        if (!waitingNow)
        {
            if (shownSeconds != 0) caption.Value = done;
            shownSeconds = 0;
            return;
        }
        var seconds = (int)MathF.Ceiling(left);
        if (seconds == shownSeconds || waiting == null) return;
        shownSeconds = seconds;
        caption.Value = waiting(seconds);
    }
}

/// <summary>Shows the banner's lines one at a time, each for <see cref="CanvasAdsPresenter.BannerLineSeconds"/> of real time.</summary>
internal sealed class BannerRotation : Component
{
    private readonly List<Text> lines = new();
    private int count;
    private int shown;
    private float elapsed;

    public string? Current => count == 0 ? null : lines[shown].Value;

    public void Add(Text line) => lines.Add(line);

    public void SetLines(IReadOnlyList<string> values)
    {
        count = Math.Min(values.Count, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            if (i < count) lines[i].Value = values[i];
            lines[i].Enabled = false;
        }
        shown = 0;
        elapsed = 0f;
        if (count > 0) lines[0].Enabled = true;
    }

    protected override void Tick()
    {
        if (count < 2) return;
        elapsed += World.Clock.UnscaledDeltaTime;
        if (elapsed < CanvasAdsPresenter.BannerLineSeconds) return;
        elapsed = 0f;
        lines[shown].Enabled = false;
        shown = (shown + 1) % count;
        lines[shown].Enabled = true;
    }
}
