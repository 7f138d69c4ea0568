/*
 * Builds the game's vector icons as static values and hands them to the icon library, where
 * interface code finds them by name. Each icon is a name and a list of shapes painted in order, so
 * a later shape covers an earlier one and the order within a list matters. Bar and ShieldShape
 * turn a few measurements into polygons for the ticks, crosses and shields. Register has to run
 * before a sprite asks for one of these icons by name; it adds the icons in All, then the army
 * shields kept with the skin colours.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>
/// The game's icons, drawn from a few flat shapes on the unit square (centre 0, y up). Each icon has its own
/// colours, which the element's colour multiplies.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Static initialisers run from top to bottom, so the colours must stay above the icons that
    /// read them; an icon placed higher would be built from unset colours.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.78f, 0.12f);
    private static readonly Color GoldLight = new(1f, 0.9f, 0.38f);
    private static readonly Color GoldDark = new(0.8f, 0.52f, 0.05f);
    private static readonly Color Bone = new(0.96f, 0.95f, 0.9f);
    private static readonly Color Ink = new(0.12f, 0.1f, 0.12f);
    private static readonly Color Steel = new(0.82f, 0.86f, 0.9f);
    private static readonly Color SteelDark = new(0.45f, 0.5f, 0.58f);
    private static readonly Color Wood = new(0.55f, 0.33f, 0.15f);
    private static readonly Color Skin = new(1f, 0.84f, 0.68f);
    private static readonly Color ShieldBlue = new(0.2f, 0.42f, 0.85f);

    /// <summary>
    /// Discs shrink from 0.5 to 0.44 to 0.32, so each leaves a ring of the one beneath showing; in
    /// the opposite order the largest would hide the rest.
    /// </summary>
    public static readonly VectorIcon Coin = new(
        "coin",
        IconShape.Circle(0, 0, 0.5f, GoldDark),
        IconShape.Circle(0, 0, 0.44f, Gold),
        IconShape.Circle(0, 0, 0.32f, GoldLight),
        IconShape.Box(-0.06f, -0.2f, 0.06f, 0.2f, GoldDark));

    /// <summary>
    /// The half ring ends at y 0.1, and the two small boxes carry its legs down to 0.05. The body
    /// is painted after them and reaches up to 0.08, which hides the joint.
    /// </summary>
    public static readonly VectorIcon Lock = new(
        "lock",
        IconShape.Ring(0, 0.1f, 0.17f, 0.27f, 0, 180, SteelDark),
        IconShape.Box(-0.27f, 0.05f, -0.17f, 0.12f, SteelDark),
        IconShape.Box(0.17f, 0.05f, 0.27f, 0.12f, SteelDark),
        IconShape.RoundedBox(-0.36f, -0.46f, 0.36f, 0.08f, 0.08f, Gold),
        IconShape.Circle(0, -0.14f, 0.08f, Ink),
        IconShape.Box(-0.035f, -0.32f, 0.035f, -0.15f, Ink));

    /// <summary>
    /// The jaw rises to y -0.1, well inside the head, whose lowest point is -0.3, so the two read
    /// as one bone shape. The three ink bars cut the jaw into teeth and must come after it.
    /// </summary>
    public static readonly VectorIcon Skull = new(
        "skull",
        IconShape.Circle(0, 0.08f, 0.38f, Bone),
        IconShape.RoundedBox(-0.22f, -0.44f, 0.22f, -0.1f, 0.06f, Bone),
        IconShape.Circle(-0.14f, 0.04f, 0.1f, Ink),
        IconShape.Circle(0.14f, 0.04f, 0.1f, Ink),
        IconShape.Triangle(0, -0.08f, -0.05f, -0.18f, 0.05f, -0.18f, Ink),
        IconShape.Box(-0.1f, -0.44f, -0.06f, -0.3f, Ink),
        IconShape.Box(-0.02f, -0.44f, 0.02f, -0.3f, Ink),
        IconShape.Box(0.06f, -0.44f, 0.1f, -0.3f, Ink));

    public static readonly VectorIcon Hand = new(
        "hand",
        IconShape.RoundedBox(-0.1f, -0.02f, 0.06f, 0.48f, 0.08f, Skin),
        IconShape.RoundedBox(-0.26f, -0.46f, 0.26f, 0.1f, 0.12f, Skin),
        IconShape.RoundedBox(0.04f, -0.02f, 0.18f, 0.16f, 0.06f, Skin),
        IconShape.RoundedBox(0.14f, -0.08f, 0.28f, 0.1f, 0.06f, Skin),
        IconShape.RoundedBox(-0.4f, -0.2f, -0.18f, -0.04f, 0.07f, Skin));

    /// <summary>
    /// White, so the element's colour shows unchanged when multiplied in. The shaft runs 0.02 into
    /// the head to leave no seam.
    /// </summary>
    public static readonly VectorIcon Arrow = new(
        "arrow",
        IconShape.Triangle(0, 0.48f, -0.38f, 0.02f, 0.38f, 0.02f, Color.White),
        IconShape.Box(-0.13f, -0.46f, 0.13f, 0.04f, Color.White));

    public static readonly VectorIcon Star = new(
        "star",
        IconShape.Star(0, 0, 0.5f, 0.21f, Gold),
        IconShape.Star(0, 0, 0.34f, 0.15f, GoldLight));

    /// <summary>
    /// The points start at y -0.14, just below the band's top at -0.12, so no gap opens between
    /// them.
    /// </summary>
    public static readonly VectorIcon Crown = new(
        "crown",
        IconShape.Box(-0.4f, -0.34f, 0.4f, -0.12f, Gold),
        IconShape.Triangle(-0.4f, -0.14f, -0.4f, 0.3f, -0.12f, -0.14f, Gold),
        IconShape.Triangle(-0.2f, -0.14f, 0f, 0.38f, 0.2f, -0.14f, Gold),
        IconShape.Triangle(0.12f, -0.14f, 0.4f, 0.3f, 0.4f, -0.14f, Gold),
        IconShape.Circle(-0.4f, 0.32f, 0.07f, GoldLight),
        IconShape.Circle(0f, 0.4f, 0.07f, GoldLight),
        IconShape.Circle(0.4f, 0.32f, 0.07f, GoldLight),
        IconShape.Box(-0.4f, -0.3f, 0.4f, -0.24f, GoldDark));

    /// <summary>
    /// ArmyShield lays a 0.38 face over a 0.46 steel shape, and the difference is the rim.
    /// </summary>
    public static readonly VectorIcon Shield = ArmyShield("shield", ShieldBlue, Steel);

    /// <summary>The cross on the plain shield.</summary>
    public static Color SteelCross => Steel;

    public static readonly VectorIcon Sword = new(
        "sword",
        IconShape.Box(-0.06f, -0.12f, 0.06f, 0.4f, Steel),
        IconShape.Triangle(-0.06f, 0.4f, 0f, 0.5f, 0.06f, 0.4f, Steel),
        IconShape.Box(-0.24f, -0.18f, 0.24f, -0.1f, GoldDark),
        IconShape.Box(-0.045f, -0.4f, 0.045f, -0.18f, Wood),
        IconShape.Circle(0, -0.44f, 0.07f, GoldDark));

    /// <summary>A tick on an enemy's badge: the army can beat that squad now.</summary>
    public static readonly VectorIcon Beatable = new(
        "beatable",
        Bar(new Vector2(-0.36f, 0.02f), new Vector2(-0.1f, -0.26f), 0.12f, Color.White),
        Bar(new Vector2(-0.17f, -0.26f), new Vector2(0.38f, 0.34f), 0.12f, Color.White));

    /// <summary>A cross on an enemy's badge: that squad is too strong for the army now.</summary>
    public static readonly VectorIcon TooStrong = new(
        "too strong",
        Bar(new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f), 0.12f, Color.White),
        Bar(new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f), 0.12f, Color.White));

    /// <summary>
    /// Must stay below every icon it lists, since an icon initialised later would still be null
    /// here. A new icon has to be added to this list for Register to reach it.
    /// </summary>
    public static IReadOnlyList<VectorIcon> All { get; } = [Coin, Lock, Skull, Hand, Arrow, Star, Crown, Shield, Sword, Beatable, TooStrong];

    /// <summary>Makes every icon nameable by <see cref="Sprite.Icon(string)"/>.</summary>
    public static void Register()
    {
        foreach (var icon in All) IconLibrary.Register(icon);
        foreach (var icon in Army.SkinColours.ArmyShields) IconLibrary.Register(icon);
    }

    /// <summary>A heater shield with a steel rim, a face and a cross of the given colours.</summary>
    public static VectorIcon ArmyShield(string name, Color face, Color cross) => new(
        name,
        ShieldShape(0.46f, SteelDark),
        ShieldShape(0.38f, face),
        IconShape.Box(-0.04f, -0.3f, 0.04f, 0.3f, cross),
        IconShape.Box(-0.24f, 0.04f, 0.24f, 0.12f, cross));

    /// <summary>A straight stroke from <paramref name="from"/> to <paramref name="to"/>, <paramref name="half"/> wide on each side.</summary>
    private static IconShape Bar(Vector2 from, Vector2 to, float half, Color color)
    {
        // The ends must differ: normalising a zero vector gives NaN corners. Unit length makes the
        // stroke's width independent of its length.
        var along = Vector2.Normalize(to - from);
        // A quarter turn of the direction, scaled to half the width. For the stroke from (-0.3,
        // -0.3) to (0.3, 0.3) with half 0.12 it is about (-0.085, 0.085), so the first corner is
        // (-0.385, -0.215).
        var side = new Vector2(-along.Y, along.X) * half;
        var centre = (from + to) / 2;
        // The corners go round the outline in turn; swapping two neighbours would make the edges
        // cross. The ends are cut square at the given points.
        return IconShape.Fan(centre.X, centre.Y, [from + side, to + side, to - side, from - side], color);
    }

    // A heater shield: flat top, straight sides, curving to a point at the bottom.
    private static IconShape ShieldShape(float half, Color color) => IconShape.Fan(0, 0,
    [
        new Vector2(-half, half),
        new Vector2(half, half),
        new Vector2(half, -half * 0.1f),
        new Vector2(half * 0.55f, -half * 0.7f),
        new Vector2(0, -half * 1.05f),
        new Vector2(-half * 0.55f, -half * 0.7f),
        new Vector2(-half, -half * 0.1f),
    ], color);
}
