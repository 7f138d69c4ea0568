namespace Tarvex.Engine;

/// <summary>
/// A clickable element. A primary press whose topmost hit is this button (or an element inside it) raises
/// <see cref="OnClick"/>, if the button and every canvas group above it are interactable. Its target image is
/// tinted by the button's state when drawn; the image's own colour is left as authored.
/// </summary>
public sealed class Button : Component
{
    /// <summary>How long a click shows the pressed tint, in real seconds.</summary>
    public const float PressedTintSeconds = 0.1f;

    private Image? targetImage;
    private double pressedAt = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click, after the press has been recorded.</summary>
    public GameEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image tinted by the button's state; the image on the button's own object unless set.</summary>
    public Image? TargetImage
    {
        get => targetImage;
        set
        {
            if (targetImage != null && targetImage.TintedBy == this) targetImage.TintedBy = null;
            targetImage = value;
            if (value != null) value.TintedBy = this;
        }
    }

    /// <summary>Whether a click would be accepted now: interactable, enabled, active, and no group forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!IsInteractable()) return DisabledColor;
            return World.Clock.UnscaledTime - pressedAt < PressedTintSeconds ? PressedColor : NormalColor;
        }
    }

    /// <summary>Clicks the button as a pointer press does; nothing happens unless it is interactable.</summary>
    internal bool Press()
    {
        if (!IsInteractable()) return false;
        pressedAt = World.Clock.UnscaledTime;
        OnClick.Raise();
        return true;
    }

    protected internal override void OnCreated()
    {
        TargetImage ??= GetComponent<Image>();
    }

    protected internal override void OnRemoved()
    {
        if (targetImage != null && targetImage.TintedBy == this) targetImage.TintedBy = null;
    }
}
