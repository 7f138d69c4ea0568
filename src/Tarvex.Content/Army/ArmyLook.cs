/*
 * Holds the colours and gear choices that tell the armies apart: eight player looks and one enemy
 * look, each created once and shared by whatever is built from it. ArmyTemplates.Register pairs
 * the entries of Skins by index with its own name lists, and hands Enemy straight to the enemy
 * units. Bodies reads the colours while it builds meshes and takes Spikes as the sign to add enemy
 * features. Static fields initialise from top to bottom, so the palette colours must stay above
 * the looks, and the looks above Skins. The arrays remain writable, so changing an element changes
 * that look for all its later readers.
 */
using Tarvex.Engine;

namespace Tarvex.Content.Army;

/// <summary>The helmet shapes a look can draw from.</summary>
internal enum HelmetStyle
{
    Bare,
    Kettle,
    GreatHelm,
    /// <summary>
    /// One Crested entry in Helmets turns WearsPlumes off for the whole look, because every entry
    /// must be Kettle or GreatHelm.
    /// </summary>
    Crested,
    Hood,
    /// <summary>
    /// Only a helmet shape: the glowing eyes and shoulder spikes in Bodies depend on the look's
    /// Spikes flag, not on this value.
    /// </summary>
    Spiked,
}

/// <summary>The shield shapes a look can draw from.</summary>
internal enum ShieldStyle
{
    Round,
    Kite,
    Tower,
    Spiked,
}

/// <summary>
/// One army's colours and gear. Skins differ in colour and in the gear their footmen and riders pick from, so
/// they tell apart at a glance even at phone size.
/// </summary>
internal sealed record ArmyLook(
    string Name,
    Color Primary,
    Color Secondary,
    Color Trim,
    Color SkinTone,
    Color Metal,
    Color Eyes,
    Color Horse,
    HelmetStyle[] Helmets,
    ShieldStyle[] Shields,
    Color[] Plumes,
    Color ShieldFace,
    Color ShieldMark,
    bool Spikes)
{
    /// <summary>
    /// Also colours the slanted box on an archer's back in every army, so a change here reaches
    /// further than Green's shield.
    /// </summary>
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    /// <summary>
    /// Doubles as the hero's belt colour in Bodies, whatever the army. The name is taken by this
    /// colour, which is why the look named "Gold" sits in the field GoldGuard.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    /// <summary>
    /// Gives the player looks their eyes, and also paints the hooves of all horses and the manes of
    /// those without spikes.
    /// </summary>
    public static readonly Color Dark = new(0.12f, 0.1f, 0.14f);

    /// <summary>Plumes go on plain helmets only: a crest is already its helmet's plume, and hoods take none.</summary>
    public bool WearsPlumes => !Spikes && Array.TrueForAll(Helmets, h => h is HelmetStyle.Kettle or HelmetStyle.GreatHelm);

    /// <summary>
    /// Both helmets pass the plume test and Spikes is false, so WearsPlumes is true here; each of
    /// the other looks fails one of the two conditions. ShieldMark repeats the Primary values as a
    /// separate literal, so recolouring the army means editing both.
    /// </summary>
    public static readonly ArmyLook Blue = new(
        "Blue",
        Primary: new Color(0.18f, 0.42f, 0.95f),
        Secondary: new Color(0.2f, 0.24f, 0.45f),
        Trim: new Color(0.95f, 0.95f, 1f),
        SkinTone: new Color(1f, 0.8f, 0.64f),
        Metal: Steel,
        Eyes: Dark,
        Horse: new Color(0.95f, 0.93f, 0.9f),
        Helmets: [HelmetStyle.GreatHelm, HelmetStyle.Kettle],
        Shields: [ShieldStyle.Kite, ShieldStyle.Round],
        Plumes: [new Color(0.95f, 0.95f, 1f), new Color(0.3f, 0.6f, 1f)],
        ShieldFace: new Color(0.96f, 0.96f, 1f),
        ShieldMark: new Color(0.18f, 0.42f, 0.95f),
        Spikes: false);

    /// <summary>
    /// Kettle alone would allow plumes, but Crested beside it makes WearsPlumes false. ShieldFace
    /// repeats the Trim values and must be edited with them.
    /// </summary>
    public static readonly ArmyLook Red = new(
        "Red",
        Primary: new Color(0.92f, 0.18f, 0.16f),
        Secondary: new Color(0.45f, 0.12f, 0.1f),
        Trim: new Color(0.95f, 0.72f, 0.25f),
        SkinTone: new Color(0.95f, 0.72f, 0.55f),
        Metal: new Color(0.9f, 0.66f, 0.3f),
        Eyes: Dark,
        Horse: new Color(0.45f, 0.28f, 0.16f),
        Helmets: [HelmetStyle.Crested, HelmetStyle.Kettle],
        Shields: [ShieldStyle.Tower],
        Plumes: [new Color(0.95f, 0.18f, 0.16f), new Color(1f, 0.85f, 0.3f)],
        ShieldFace: new Color(0.95f, 0.72f, 0.25f),
        ShieldMark: new Color(0.8f, 0.12f, 0.1f),
        Spikes: false);

    /// <summary>
    /// The brown Secondary colours soldiers' legs and archers' torsos, so green shows on an archer
    /// mainly through the band round the waist. Hood and Bare both rule out plumes.
    /// </summary>
    public static readonly ArmyLook Green = new(
        "Green",
        Primary: new Color(0.25f, 0.72f, 0.3f),
        Secondary: new Color(0.45f, 0.3f, 0.16f),
        Trim: new Color(0.75f, 0.9f, 0.4f),
        SkinTone: new Color(0.98f, 0.78f, 0.6f),
        Metal: new Color(0.6f, 0.62f, 0.58f),
        Eyes: Dark,
        Horse: new Color(0.6f, 0.42f, 0.25f),
        Helmets: [HelmetStyle.Hood, HelmetStyle.Bare],
        Shields: [ShieldStyle.Round],
        Plumes: [new Color(0.95f, 0.9f, 0.3f), new Color(0.3f, 0.55f, 0.2f)],
        ShieldFace: Wood,
        ShieldMark: new Color(0.25f, 0.72f, 0.3f),
        Spikes: false);

    /// <summary>
    /// ShieldMark repeats Secondary and ShieldFace repeats Trim, so the shield shows purple on
    /// white rather than the army's main gold.
    /// </summary>
    public static readonly ArmyLook GoldGuard = new(
        "Gold",
        Primary: new Color(1f, 0.78f, 0.18f),
        Secondary: new Color(0.5f, 0.22f, 0.7f),
        Trim: new Color(1f, 1f, 1f),
        SkinTone: new Color(1f, 0.82f, 0.66f),
        Metal: Gold,
        Eyes: Dark,
        Horse: new Color(0.15f, 0.13f, 0.15f),
        Helmets: [HelmetStyle.GreatHelm, HelmetStyle.Crested],
        Shields: [ShieldStyle.Kite, ShieldStyle.Tower],
        Plumes: [new Color(0.6f, 0.3f, 0.85f), new Color(1f, 1f, 1f)],
        ShieldFace: new Color(1f, 1f, 1f),
        ShieldMark: new Color(0.5f, 0.22f, 0.7f),
        Spikes: false);

    /// <summary>
    /// Left out of Skins, so the player loop in ArmyTemplates skips it. Spikes being true swaps
    /// painted eyes for glowing ones, adds shoulder spikes, and gives horses a head spike and a
    /// mane in the Eyes colour. Spiked is listed twice in Helmets, so a uniform pick by index would
    /// land on it two times in three.
    /// </summary>
    public static readonly ArmyLook Enemy = new(
        "Enemy",
        Primary: new Color(0.38f, 0.2f, 0.5f),
        Secondary: new Color(0.3f, 0.3f, 0.34f),
        Trim: new Color(0.55f, 0.55f, 0.6f),
        SkinTone: new Color(0.55f, 0.62f, 0.5f),
        Metal: new Color(0.35f, 0.34f, 0.4f),
        Eyes: new Color(1f, 0.1f, 0.08f),
        Horse: new Color(0.2f, 0.18f, 0.22f),
        Helmets: [HelmetStyle.Spiked, HelmetStyle.Spiked, HelmetStyle.Kettle],
        Shields: [ShieldStyle.Spiked, ShieldStyle.Round],
        Plumes: [new Color(0.85f, 0.1f, 0.1f), new Color(0.25f, 0.22f, 0.28f)],
        ShieldFace: new Color(0.3f, 0.3f, 0.35f),
        ShieldMark: new Color(0.6f, 0.1f, 0.12f),
        Spikes: true);

    public static readonly ArmyLook Frost = new(
        "Frost",
        Primary: new Color(0.72f, 0.9f, 1f),
        Secondary: new Color(0.22f, 0.34f, 0.62f),
        Trim: new Color(1f, 1f, 1f),
        SkinTone: new Color(1f, 0.84f, 0.72f),
        Metal: new Color(0.85f, 0.92f, 1f),
        Eyes: Dark,
        Horse: new Color(0.97f, 0.97f, 1f),
        Helmets: [HelmetStyle.Kettle, HelmetStyle.Hood],
        Shields: [ShieldStyle.Round, ShieldStyle.Kite],
        Plumes: [new Color(1f, 1f, 1f), new Color(0.55f, 0.85f, 1f)],
        ShieldFace: new Color(0.9f, 0.97f, 1f),
        ShieldMark: new Color(0.3f, 0.6f, 0.95f),
        Spikes: false);

    /// <summary>
    /// The shield reuses the army's own pair of colours: its face repeats Secondary and its mark
    /// repeats Primary.
    /// </summary>
    public static readonly ArmyLook Ember = new(
        "Ember",
        Primary: new Color(1f, 0.5f, 0.1f),
        Secondary: new Color(0.28f, 0.12f, 0.08f),
        Trim: new Color(1f, 0.86f, 0.3f),
        SkinTone: new Color(0.92f, 0.7f, 0.52f),
        Metal: new Color(0.5f, 0.36f, 0.26f),
        Eyes: Dark,
        Horse: new Color(0.12f, 0.1f, 0.1f),
        Helmets: [HelmetStyle.Crested, HelmetStyle.GreatHelm],
        Shields: [ShieldStyle.Tower, ShieldStyle.Kite],
        Plumes: [new Color(1f, 0.3f, 0.05f), new Color(1f, 0.8f, 0.2f)],
        ShieldFace: new Color(0.28f, 0.12f, 0.08f),
        ShieldMark: new Color(1f, 0.5f, 0.1f),
        Spikes: false);

    /// <summary>
    /// The dark Primary is also the shield face, so the mark repeats the bright teal of the first
    /// plume colour to stand out against it.
    /// </summary>
    public static readonly ArmyLook Night = new(
        "Night",
        Primary: new Color(0.16f, 0.18f, 0.26f),
        Secondary: new Color(0.08f, 0.55f, 0.56f),
        Trim: new Color(0.75f, 0.95f, 0.95f),
        SkinTone: new Color(0.85f, 0.66f, 0.5f),
        Metal: new Color(0.7f, 0.74f, 0.8f),
        Eyes: Dark,
        Horse: new Color(0.3f, 0.3f, 0.34f),
        Helmets: [HelmetStyle.GreatHelm, HelmetStyle.Hood],
        Shields: [ShieldStyle.Kite],
        Plumes: [new Color(0.1f, 0.75f, 0.75f), new Color(0.75f, 0.95f, 0.95f)],
        ShieldFace: new Color(0.16f, 0.18f, 0.26f),
        ShieldMark: new Color(0.1f, 0.75f, 0.75f),
        Spikes: false);

    /// <summary>
    /// Secondary is nearly white, so the legs and belts of soldiers come out pale against the pink
    /// torso.
    /// </summary>
    public static readonly ArmyLook Rose = new(
        "Rose",
        Primary: new Color(0.98f, 0.55f, 0.75f),
        Secondary: new Color(0.96f, 0.92f, 0.94f),
        Trim: new Color(1f, 0.82f, 0.3f),
        SkinTone: new Color(1f, 0.82f, 0.68f),
        Metal: new Color(1f, 0.85f, 0.45f),
        Eyes: Dark,
        Horse: new Color(0.98f, 0.96f, 0.94f),
        Helmets: [HelmetStyle.Kettle, HelmetStyle.Crested],
        Shields: [ShieldStyle.Round, ShieldStyle.Tower],
        Plumes: [new Color(1f, 0.7f, 0.85f), new Color(1f, 1f, 1f)],
        ShieldFace: new Color(1f, 0.95f, 0.97f),
        ShieldMark: new Color(0.95f, 0.4f, 0.65f),
        Spikes: false);

    /// <summary>The player skins, in the order the skin table lists them.</summary>
    public static readonly ArmyLook[] Skins = [Blue, Red, Green, GoldGuard, Frost, Ember, Night, Rose];
}
