using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>A screen-space label that follows a scene object: a squad's power, a custom text, a boss icon or a lock.</summary>
public class PowerText : Component
{
    private const float FadeTime = 0.5f;

    internal Text valueText = null!;
    internal GameObject? bossIcon;
    internal bool isLock;

    // The badge's parts that change colour with the odds; labels made without them keep their authored look.
    internal Image? border;
    internal Image? fill;
    internal Image? shine;
    internal BadgeColors beatableColors;
    internal BadgeColors tooStrongColors;
    internal BadgeColors safeBeatableColors;
    internal BadgeColors safeTooStrongColors;
    internal Image? oddsTab;
    internal Image? oddsIcon;
    private bool shownInSafePalette;

    // PERF: looked up once at creation; placement runs every frame.
    private RectTransform rectTransform = null!;
    private Transform? anchorTransform;
    private Vector3 offset;
    private Canvas gameCanvas = null!;
    private Camera mainCamera = null!;
    private CanvasGroup canvasGroup = null!;
    private float shakeTime = Shaker.Seconds;

    // PERF: the two fades are made with the label and replayed, so hiding the labels as a battle starts allocates nothing.
    private Tween fadeIn = null!;
    private Tween fadeOut = null!;

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>()!;
        fadeIn = Fade(1f);
        fadeOut = Fade(0f);
        rectTransform = GetComponent<RectTransform>()!;
        gameCanvas = UIProvider.Instance.GameCanvas;
        mainCamera = CameraController.Instance.MainCamera;
        LabelSpacing.For(World).Add(this);
    }

    protected override void OnRemoved() => LabelSpacing.For(World).Remove(this);

    /// <summary>Whether the label shows now (not hidden, not faded out), so it keeps others from meeting it.</summary>
    internal bool Shows => canvasGroup.Alpha > 0.05f;

    /// <summary>The label's centre and size on its canvas, as placed now.</summary>
    internal (Vector2 Centre, Vector2 Size) CanvasBox => (rectTransform.AnchoredPosition, rectTransform.Size * Transform.LocalScale.X);

    /// <summary>Moves the label off its anchor's point for this frame, to clear another label.</summary>
    internal void Nudge(Vector2 by) => rectTransform.AnchoredPosition += by;

    /// <summary>Follows <paramref name="anchor"/> from now on, placed at once so that it never shows at its template position.</summary>
    public void Initialize(Transform anchor, Vector3 positionOffset)
    {
        anchorTransform = anchor;
        offset = positionOffset;
        Place();
    }

    protected override void Tick()
    {
        if (shakeTime < Shaker.Seconds) shakeTime += World.Clock.UnscaledDeltaTime;
        Place();
    }

    /// <summary>The world point the label floats over: its anchor's position plus the offset.</summary>
    public Vector3 AnchorPoint => anchorTransform.IsAlive() ? anchorTransform!.Position + offset : Transform.Position;

    /// <summary>The label's rectangle on screen, in pixels.</summary>
    public Rect ScreenRect => rectTransform.WorldRect;

    /// <summary>Shakes the label where it floats; it keeps following its anchor meanwhile.</summary>
    public void Shake() => shakeTime = 0f;

    public bool IsShaking => shakeTime < Shaker.Seconds;

    public void SetValue(int value)
    {
        valueText.Value = value.ToString(CultureInfo.InvariantCulture);
        HideBossIcon();
    }

    public void SetValue(string value)
    {
        valueText.Value = value;
        HideBossIcon();
    }

    /// <summary>The icon instead of the number; the text stays set but is not drawn.</summary>
    public void SetBossIcon()
    {
        valueText.Enabled = false;
        bossIcon?.SetActive(true);
    }

    /// <summary>Fades the whole label in or out; it keeps following its anchor while hidden.</summary>
    public void SwitchVisibility(bool isVisible) => (isVisible ? fadeIn : fadeOut).Restart();

    // Made stopped: a fade plays only when it is restarted, reading the alpha it starts from then.
    private Tween Fade(float to)
    {
        var group = canvasGroup;
        var fade = World.Tweens.Float(group, () => group.Alpha, a => group.Alpha = a, to, FadeTime);
        fade.Kill();
        return fade;
    }

    /// <summary>Whether the badge shows the "beatable" colours; null until the odds are first shown.</summary>
    public bool? ShowsBeatable { get; private set; }

    /// <summary>The lighter band on a badge's upper half, in its fill's colour.</summary>
    public static Color Shine(Color fill) => Color.Lerp(fill, Color.White, 0.35f);

    /// <summary>
    /// Shows on the badge whether the army can beat the squad now or it is too strong: in colour (the player's
    /// palette, the colour-blind-safe one if chosen) and in shape, a tick or a cross on the badge's tab.
    /// </summary>
    public void ShowOdds(bool beatable)
    {
        var safe = DesktopSettings.For(World).SafePalette;
        if ((ShowsBeatable == beatable && shownInSafePalette == safe) || fill == null) return;
        ShowsBeatable = beatable;
        shownInSafePalette = safe;
        var colors = (beatable, safe) switch
        {
            (true, false) => beatableColors,
            (false, false) => tooStrongColors,
            (true, true) => safeBeatableColors,
            (false, true) => safeTooStrongColors,
        };
        fill.Color = colors.Fill;
        if (border != null) border.Color = colors.Border;
        if (shine != null) shine.Color = Shine(colors.Fill);
        valueText.OutlineColor = colors.Border;
        if (oddsTab == null || oddsIcon == null) return;
        oddsTab.GameObject.SetActive(true);
        oddsTab.Color = colors.Border;
        oddsIcon.Sprite = Sprite.Icon(beatable ? "beatable" : "too strong");
    }

    /// <summary>The odds as the badge shows them now, for a test or a tool: the fill, the tab and the tab's icon.</summary>
    public (Color Fill, Color Tab, string Icon)? OddsLook =>
        fill == null || oddsTab == null || oddsIcon == null || !oddsTab.GameObject.ActiveSelf ? null : (fill.Color, oddsTab.Color, oddsIcon.Sprite?.Name ?? "");

    public void Destroy() => World.Destroy(GameObject);

    /// <summary>What the badge marks as it shows now: the odds' tick or cross, a lock, a trap's "!" or the boss's skull.</summary>
    public BadgeMark Marks
    {
        get
        {
            var marks = BadgeMark.None;
            if (isLock) marks |= BadgeMark.Lock;
            if (bossIcon != null && bossIcon.ActiveSelf) marks |= BadgeMark.Boss;
            if (valueText.Enabled && valueText.Value.EndsWith('!')) marks |= BadgeMark.Trap;
            if (oddsTab != null && oddsTab.GameObject.ActiveSelf) marks |= BadgeMark.Odds;
            return marks;
        }
    }

    private void HideBossIcon()
    {
        if (bossIcon != null) bossIcon.SetActive(false);
    }

    internal void Place()
    {
        if (anchorTransform == null) return;
        var point = anchorTransform.Position + offset;
        var canvasPosition = gameCanvas.WorldToCanvasPosition(point, mainCamera);
        var shake = IsShaking ? Shaker.Offset(shakeTime) * DesktopSettings.For(World).MotionScale : 0f;
        rectTransform.AnchoredPosition = new Vector2(canvasPosition.X + shake, canvasPosition.Y);
        var scale = new Vector3(SizeFor(World.Screen.Height, gameCanvas), SizeFor(World.Screen.Height, gameCanvas), 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>
    /// The label's scale on its canvas. The 3D view keeps its vertical field of view, so the world on screen grows
    /// with the window's height alone; a label over it follows the height the same way rather than the canvas's
    /// blend (which favours a wide window's width), so in landscape it never dwarfs the squad it names. It never grows.
    /// </summary>
    public static float SizeFor(float screenHeight, Canvas canvas)
    {
        var byHeight = screenHeight / MathF.Max(1f, canvas.ReferenceResolution.Y);
        return MathF.Min(1f, byHeight / canvas.ScaleFactor);
    }
}

/// <summary>A badge's fill and border colours; the number's outline takes the border's colour.</summary>
public readonly record struct BadgeColors(Color Fill, Color Border);
