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
        var canvas = UiKit.CreateCanvas(world, "Pointer canvas", PointerSortOrder);
        // Never in the way: the tap lands on whatever is beneath the hand.
        Image hand = null!;
        canvas.Children(c => hand = c.Image("Hand", HandSize, Color.White, Sprite.Icon("hand")).NoRaycast().At(Vector2.Zero, pivot: Fingertip))
            .Add(out HandPointer pointer);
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
        var canvas = UiKit.CreateCanvas(world, "Hint canvas", SortOrder);
        var hint = canvas.GameObject.AddComponent<TapHint>();
        // The hint's hand stands out from the level behind it: a dark outline and a soft shadow under it.
        Image shadow = null!, outline = null!, hand = null!;
        var holder = Ui.Under(world, canvas.Transform).Element("Hand holder").Sized(HandSize).At(Vector2.Zero, pivot: Fingertip).Children(h =>
        {
            shadow = Layer(h, "Hand shadow", HandSize, new Vector2(16, -20), new Color(0.05f, 0.05f, 0.15f));
            outline = Layer(h, "Hand outline", HandSize + new Vector2(18, 18), Vector2.Zero, new Color(0.1f, 0.1f, 0.26f));
            hand = Layer(h, "Hand", HandSize, Vector2.Zero, Color.White);
        });
        hint.pointer = hand;
        hint.holder = holder;
        hint.layers = [shadow, outline];
        hint.layerAlphas = [0.35f, 1f];
        hint.fadeInTime = 0.35f;
        hint.fadeOutTime = 0.25f;
        hint.animTime = 0.15f;
        hint.pressedScale = 0.82f;
        hint.moveSpeed = 10f;
        hint.tapInterval = 1.1f;
        return hint;
    }

    private static readonly Vector2 HandSize = new(220, 220);

    // The fingertip of the drawn hand is the point the hand places.
    private static readonly Vector2 Fingertip = new(0.48f, 0.98f);

    /// <summary>One layer of the hint's hand, centred on the holder: the same drawing, in one colour for the outline and shadow.</summary>
    private static Image Layer(UiScope holder, string name, Vector2 size, Vector2 offset, Color color) =>
        holder.Image(name, size, color, Sprite.Icon("hand")).NoRaycast().At(offset);
}
