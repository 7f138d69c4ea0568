using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay.UI;

namespace Tarvex.Content.Menu;

/// <summary>The first level's tap hint: a hand on its own canvas, above the HUD and below the menus.</summary>
internal static class TapHintTemplate
{
    public const int SortOrder = 10;

    public static TapHint Build(World world, Vector2 reference, float match)
    {
        var canvas = UiFactory.CreateCanvas(world, "Hint canvas", reference, match, SortOrder);
        var hand = UiFactory.CreateImage(world, "Hand", canvas.Transform, new Vector2(220, 220), Color.White, Sprite.Icon("hand"));
        // Never in the way: the tap it asks for lands on the world beneath it.
        hand.RaycastTarget = false;
        var rect = hand.GetComponent<RectTransform>()!;
        // The fingertip of the drawn hand is the point the hand places.
        rect.Pivot = new Vector2(0.48f, 0.98f);
        rect.AnchoredPosition = Vector2.Zero;
        var hint = canvas.GameObject.AddComponent<TapHint>();
        hint.pointer = hand;
        hint.fadeInTime = 0.35f;
        hint.fadeOutTime = 0.25f;
        hint.animTime = 0.15f;
        hint.pressedScale = 0.82f;
        hint.moveSpeed = 10f;
        hint.tapInterval = 1.1f;
        return hint;
    }
}
