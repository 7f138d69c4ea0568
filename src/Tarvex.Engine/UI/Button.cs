using System.Numerics;

namespace Tarvex.Engine;

public enum ButtonVisualState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A clickable element. A press and release whose topmost hit is this button (or an element inside it) raise
/// <see cref="OnClick"/> on the release, if the button and every canvas group above it are interactable. Its target image is
/// tinted by the button's state when drawn; the image's own colour is left as authored. Hovered and pressed
/// buttons also grow or sink a little; the visuals run on real time, so they answer while the game is paused.
/// </summary>
public sealed class Button : Component
{
    /// <summary>How long a click shows the pressed state, in real seconds.</summary>
    public const float PressedTintSeconds = 0.12f;

    public const float HoveredScale = 1.05f;
    public const float PressedScale = 0.93f;

    /// <summary>How fast the scale follows the state: the share of the gap closed per real second, as a rate.</summary>
    private const float ScaleRate = 18f;

    private Image? targetImage;
    private double pressedAt = double.NegativeInfinity;
    private float visualScale = 1f;
    private Vector3 restScale = Vector3.One;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click, after the press has been recorded.</summary>
    public GameEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Over 1, so the hovered button lights up a little.</summary>
    public Color HoveredColor { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer rests on this button and nothing lies on top of it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that went down on this button is held and the pointer is still on it.</summary>
    public bool IsHeldDown { get; internal set; }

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

    public ButtonVisualState State
    {
        get
        {
            if (!IsInteractable()) return ButtonVisualState.Disabled;
            if (World.Clock.UnscaledTime - pressedAt < PressedTintSeconds) return ButtonVisualState.Pressed;
            if (IsHeldDown) return ButtonVisualState.Pressed;
            return IsHovered ? ButtonVisualState.Hovered : ButtonVisualState.Normal;
        }
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonVisualState.Disabled => DisabledColor,
        ButtonVisualState.Pressed => PressedColor,
        ButtonVisualState.Hovered => HoveredColor,
        _ => NormalColor,
    };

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

    protected internal override void Tick()
    {
        var target = State switch
        {
            ButtonVisualState.Pressed => PressedScale,
            ButtonVisualState.Hovered => HoveredScale,
            _ => 1f,
        };
        if (visualScale == 1f && target == 1f) return;
        // Leaving rest: whatever scale the button has now (its own, or a tween's) is the one to come back to.
        if (visualScale == 1f) restScale = Transform.LocalScale;
        var step = 1f - MathF.Exp(-ScaleRate * World.Clock.UnscaledDeltaTime);
        visualScale += (target - visualScale) * step;
        if (MathF.Abs(visualScale - target) < 0.002f) visualScale = target;
        Transform.LocalScale = restScale * visualScale;
    }

    protected internal override void OnRemoved()
    {
        if (targetImage != null && targetImage.TintedBy == this) targetImage.TintedBy = null;
    }
}
