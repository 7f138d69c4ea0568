/*
 * Holds the colours and canvas measures of the screens' look, with static helpers that build on
 * UiFactory. BigButton combines the other two: Place positions the new button and Label writes its
 * caption. UiKit declares its own copies of these values, so a change here does not reach code
 * that reads UiKit.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>The bright casual look shared by the screens, sized for a 1080 x 1920 reference canvas.</summary>
internal static class Palette
{
    public static readonly Vector2 Reference = new(1080, 1920);
    public const float Match = 0.5f;

    public static readonly Color Sky = new(0.45f, 0.78f, 0.98f);
    public static readonly Color Sun = new(1f, 0.85f, 0.2f);
    public static readonly Color Ink = new(0.16f, 0.2f, 0.45f);
    public static readonly Color Grass = new(0.3f, 0.78f, 0.3f);
    public static readonly Color Orange = new(1f, 0.58f, 0.16f);
    public static readonly Color Berry = new(0.92f, 0.27f, 0.33f);
    public static readonly Color Card = new(1f, 0.98f, 0.93f);
    public static readonly Color Shade = new(0.05f, 0.05f, 0.15f, 0.55f);
    public static readonly Color Pill = new(0.1f, 0.12f, 0.3f, 0.45f);

    public static Text Label(World world, string name, Transform parent, Vector2 size, string value, float fontSize, Color color, float outline = 0)
    {
        var text = UiFactory.CreateText(world, name, parent, size, value, fontSize);
        text.Color = color;
        if (outline > 0)
        {
            // Ink is applied only with a width above zero; at the default of 0 the text keeps
            // whatever outline settings UiFactory gave it.
            text.OutlineColor = Ink;
            text.OutlineWidth = outline;
        }
        return text;
    }

    /// <summary>A big rounded button with a bold caption.</summary>
    public static Button BigButton(World world, string name, Transform parent, string caption, Color color, Vector2 position)
    {
        var button = UiFactory.CreateButton(world, name, parent, new Vector2(560, 170), color, Sprite.Rounded(60));
        Place(button.GameObject, position);
        // The caption is 10 units smaller than the button each way, so a long one has 540 units of
        // width.
        Label(world, name + " caption", button.Transform, new Vector2(540, 160), caption, 78, Color.White, 4);
        return button;
    }

    /// <summary>
    /// An omitted anchor or pivot leaves the current value alone. A given anchor sets both corners
    /// to one point, so the rect does not stretch with its parent.
    /// </summary>
    public static void Place(GameObject go, Vector2 anchoredPosition, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rect = go.GetComponent<RectTransform>()!;
        if (anchor is Vector2 a) rect.AnchorMin = rect.AnchorMax = a;
        if (pivot is Vector2 p) rect.Pivot = p;
        rect.AnchoredPosition = anchoredPosition;
    }
}
