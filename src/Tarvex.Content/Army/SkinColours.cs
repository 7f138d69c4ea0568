using Tarvex.Content.Screens;
using Tarvex.Engine;

namespace Tarvex.Content.Army;

/// <summary>What marks the player's side beyond the units, in one skin's colours.</summary>
/// <param name="BadgeRim">The rim of the power badge over the army.</param>
/// <param name="BadgeInk">The badge's number.</param>
/// <param name="Flag">The cloth of the flags on camps the army has taken.</param>
/// <param name="ArmyIcon">The shield on the HUD's ARMY button and at the badge's left end, by icon name.</param>
public readonly record struct SkinPalette(Color BadgeRim, Color BadgeInk, Color Flag, string ArmyIcon)
{
    /// <summary>
    /// The badge's face: nearly white, with a hint of the skin. An enemy's badge is filled red, green, blue or
    /// orange by its odds; a face in the skin's own colour would read as one of those.
    /// </summary>
    public Color BadgeFill => Color.Lerp(BadgeRim, new Color(1f, 1f, 1f), 0.88f);
}

/// <summary>
/// The worn skin's colours for the player's badge, flags and ARMY shield. The first skin keeps the blue the game
/// was drawn in; every other skin takes its army's main colour, so what the player owns reads as theirs.
/// </summary>
public static class SkinColours
{
    public static readonly SkinPalette Default = new(
        BadgeRim: new Color(0.2f, 0.5f, 1f),
        BadgeInk: new Color(0.06f, 0.16f, 0.45f),
        Flag: new Color(0.18f, 0.45f, 0.98f),
        ArmyIcon: GameIcons.Shield.Name);

    private static readonly Color Black = new(0f, 0f, 0f);

    // One shield per look after the first; a longer skin table takes the looks round again, as the units do.
    private static readonly VectorIcon[] Shields = [.. ArmyLook.Skins.Skip(1).Select(l => GameIcons.ArmyShield("shield " + l.Name.ToLowerInvariant(), l.Primary, Cross(l.Primary)))];

    private static readonly SkinPalette[] Palettes = [Default, .. ArmyLook.Skins.Skip(1).Select((l, i) => Derive(l, Shields[i].Name))];

    private static readonly Material[] FlagMaterials = [.. Palettes.Select((p, i) => new Material("Flag cloth " + i, p.Flag))];

    public static IReadOnlyList<VectorIcon> ArmyShields => Shields;

    public static SkinPalette For(int skin) => Palettes[Look(skin)];

    /// <summary>The flags' cloth material in skin <paramref name="skin"/>'s colour, one per look so that flags of one skin draw together.</summary>
    public static Material FlagCloth(int skin) => FlagMaterials[Look(skin)];

    private static int Look(int skin) => ((skin % Palettes.Length) + Palettes.Length) % Palettes.Length;

    private static SkinPalette Derive(ArmyLook look, string icon) =>
        new(look.Primary, Color.Lerp(look.Primary, Black, 0.6f), look.Primary, icon);

    // A light face takes a dark cross, a dark one the steel cross of the first shield.
    private static Color Cross(Color face) =>
        0.2126f * face.R + 0.7152f * face.G + 0.0722f * face.B > 0.55f ? Color.Lerp(face, Black, 0.6f) : GameIcons.SteelCross;
}
