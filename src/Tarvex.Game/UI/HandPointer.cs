using System.Numerics;
using Tarvex.Engine;
using Tarvex.Utilities;

namespace Tarvex.Gameplay.UI;

/// <summary>
/// A hand on its own canvas that follows the pointer with a smooth lag, pulses at every primary press and is
/// faded in and out by the secondary button. It starts invisible.
/// </summary>
public class HandPointer : Component
{
    internal Image pointer = null!;

    // Optional: the element that moves and pulses, holding the hand with its outline and shadow; and those
    // layers, which fade with the hand, each to its own share of the hand's alpha.
    internal RectTransform? holder;
    internal Image[] layers = [];
    internal float[] layerAlphas = [];
    internal float fadeInTime = 0.25f;
    internal float fadeOutTime = 0.25f;
    internal float animTime = 0.12f;
    internal float pressedScale = 0.8f;
    internal float moveSpeed = 15f;
    internal bool axisLocked;
    internal float horizontalPosition = 0.5f;

    private Canvas pointerCanvas = null!;
    private bool isVisible;
    private RectTransform pointerRect = null!;
    private Vector3 defaultScale;
    private Camera? mainCamera;

    // PERF: the press and the fades are made once and replayed, so a tap or a fade allocates nothing.
    private Tween pressDown = null!;
    private Tween pressUp = null!;
    private Tween fadeIn = null!;
    private Tween fadeOut = null!;

    internal bool IsVisible => isVisible;
    internal Vector2 AnchoredPosition => pointerRect.AnchoredPosition;
    internal Vector3 DefaultScale => defaultScale;

    protected override void OnActivated()
    {
        pointerCanvas = GetComponent<Canvas>()!;
        pointerRect = holder ?? pointer.GetComponent<RectTransform>()!;
        defaultScale = pointerRect.Transform.LocalScale;
        SetAlpha(0f);
        mainCamera = Camera.Main(World);
        var hand = pointerRect.Transform;
        pressUp = Stopped(World.Tweens.Scale(hand, defaultScale, animTime));
        pressDown = Stopped(World.Tweens.Scale(hand, defaultScale * pressedScale, animTime).OnComplete(() => pressUp.Restart()));
        fadeIn = Stopped(World.Tweens.Float(pointer, () => pointer.Color.A, SetAlpha, 1f, fadeInTime));
        fadeOut = Stopped(World.Tweens.Float(pointer, () => pointer.Color.A, SetAlpha, 0f, fadeOutTime));
    }

    // A tween made to be replayed: it plays only when restarted, reading its start value then.
    private static Tween Stopped(Tween tween)
    {
        tween.Kill();
        return tween;
    }

    protected override void Tick()
    {
        var screen = PointerScreenPosition();
        // A menu scene may have no camera; the conversion then falls back to the screen's own size.
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main(World);
        var viewport = mainCamera.IsAlive()
            ? mainCamera!.ScreenToViewportPoint(new Vector3(screen, 0f))
            : new Vector3(screen.X / World.Screen.Width, screen.Y / World.Screen.Height, 0f);
        if (axisLocked) viewport.X = horizontalPosition;
        var target = pointerCanvas.ViewportToCanvasPosition(viewport);

        var k = Math.Clamp(moveSpeed * DeltaTime, 0f, 1f);
        var a = pointerRect.AnchoredPosition;
        pointerRect.AnchoredPosition = a + (new Vector2(target.X, target.Y) - a) * k;

        if (PressedThisFrame()) Press();
        if (ToggleThisFrame()) SwitchVisibility();
    }

    /// <summary>Where the hand heads for, in screen pixels; the player's pointer unless a subclass points elsewhere.</summary>
    protected virtual Vector2 PointerScreenPosition() => Input.PointerPosition;

    /// <summary>Whether the press pulse plays this frame.</summary>
    protected virtual bool PressedThisFrame() => Input.PrimaryPressedThisFrame;

    /// <summary>Whether the hand fades in or out this frame.</summary>
    protected virtual bool ToggleThisFrame() => Input.SecondaryPressedThisFrame;

    private void Press()
    {
        // A press still running jumps to its end without its return, so the new one starts from the pressed scale.
        World.Tweens.Complete(pointerRect.Transform, withCallbacks: false);
        pressDown.Restart();
    }

    private void SetAlpha(float alpha)
    {
        pointer.Color = pointer.Color.WithAlpha(alpha);
        for (var i = 0; i < layers.Length; i++)
        {
            var share = i < layerAlphas.Length ? layerAlphas[i] : 1f;
            layers[i].Color = layers[i].Color.WithAlpha(alpha * share);
        }
    }

    private void SwitchVisibility()
    {
        isVisible = !isVisible;
        World.Tweens.Kill(pointer);
        World.Tweens.Kill(pointerRect.Transform);
        (isVisible ? fadeIn : fadeOut).Restart();
    }
}
