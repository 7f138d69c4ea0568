using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Gameplay.UI;

namespace Tarvex.Content.Menu;

/// <summary>
/// The two hands of the game scene: the first level's tap hint on its own canvas, above the HUD and below the
/// menus, and the plain hand pointer above everything but the ads, which follows the mouse for a recording
/// and shows only after a right click.
/// </summary>
internal static class TapHintTemplate
{
    public const int SortOrder = 10;
    public const int PointerSortOrder = 30;

    public static HandPointer BuildPointer(World world)
    {
        var canvas = Palette.CreateCanvas(world, "Pointer canvas", PointerSortOrder);
        var hand = Hand(world, canvas.Transform);
        var pointer = canvas.GameObject.AddComponent<HandPointer>();
        pointer.pointer = hand;
        pointer.fadeInTime = 0.25f;
        pointer.fadeOutTime = 0.25f;
        pointer.animTime = 0.1f;
        pointer.pressedScale = 0.8f;
        pointer.moveSpeed = 18f;
        return pointer;
    }

    public static TapHint Build(World world)
    {
        var canvas = Palette.CreateCanvas(world, "Hint canvas", SortOrder);
        var hand = Hand(world, canvas.Transform);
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

    private static Image Hand(World world, Transform canvas)
    {
        var hand = UiFactory.CreateImage(world, "Hand", canvas, new Vector2(220, 220), Color.White, Sprite.Icon("hand"));
        // Never in the way: the tap lands on whatever is beneath the hand.
        hand.RaycastTarget = false;
        var rect = hand.GetComponent<RectTransform>()!;
        // The fingertip of the drawn hand is the point the hand places.
        rect.Pivot = new Vector2(0.48f, 0.98f);
        rect.AnchoredPosition = Vector2.Zero;
        return hand;
    }
}
