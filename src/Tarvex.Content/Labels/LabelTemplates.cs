using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Content.Labels;

/// <summary>
/// The floating labels over squads: the player's power (light-faced, rimmed in the worn skin's colour, with its shield), the enemy's power (green while the army can
/// beat it, red while it is too strong; a skull for the boss) and the lock of a closed target (grey). Sized for a 1080 x 1920 canvas; anchored at the centre of the
/// run-time layer, where the label follows its squad. Labels never catch the pointer: a tap on a label is a tap
/// on what lies under it.
/// </summary>
public static class LabelTemplates
{
    public const string PowerTextName = "PowerText";
    public const string EnemyPowerTextName = "EnemyPowerText";
    public const string LockTextName = "LockText";

    public static readonly Vector2 BadgeSize = new(176, 88);
    private const float Border = 7f;

    // The player's badge is light-faced, rimmed in the skin's colour, and longer by its shield inside the left end:
    // an enemy's is filled in a strong colour with a round tick or cross tab over the end, so the two never read
    // alike in any skin (a red or a green one too) or palette. Its rim is thicker, as the rim carries the colour.
    private const float ShieldSize = 72f;
    private const float PlayerRim = 10f;
    private static readonly Vector2 PlayerBadgeSize = BadgeSize + new Vector2(40, 0);

    private static readonly Color EnemyFill = new(0.92f, 0.2f, 0.2f);
    private static readonly Color EnemyBorder = new(0.4f, 0.04f, 0.06f);
    private static readonly BadgeColors Beatable = new(new Color(0.22f, 0.74f, 0.28f), new Color(0.05f, 0.3f, 0.1f));
    private static readonly BadgeColors TooStrong = new(EnemyFill, EnemyBorder);

    // The colour-blind-safe pair: blue and orange stay apart for red-green and blue-yellow colour blindness alike.
    private static readonly BadgeColors SafeBeatable = new(new Color(0.1f, 0.55f, 0.95f), new Color(0.02f, 0.18f, 0.42f));
    private static readonly BadgeColors SafeTooStrong = new(new Color(1f, 0.55f, 0.05f), new Color(0.45f, 0.18f, 0f));
    private static readonly Color LockFill = new(0.58f, 0.6f, 0.66f);
    private static readonly Color LockBorder = new(0.25f, 0.26f, 0.3f);

    public static readonly ITemplate PowerText = new Template(PowerTextName, static w => Badge(w, PowerTextName, PlayerBadgeSize, SkinColours.Default.BadgeFill, SkinColours.Default.BadgeRim, Color.White, icon: null, rim: PlayerRim));
    public static readonly ITemplate EnemyPowerText = new Template(EnemyPowerTextName, static w => Badge(w, EnemyPowerTextName, BadgeSize, EnemyFill, EnemyBorder, EnemyBorder, icon: "skull"));
    public static readonly ITemplate Lock = new Template(LockTextName, static w => Badge(w, LockTextName, BadgeSize, LockFill, LockBorder, LockBorder, icon: "lock", iconAlwaysShown: true));

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(PowerText);
        registry.Register(EnemyPowerText);
        registry.Register(Lock);
    }

    private static GameObject Badge(World world, string name, Vector2 size, Color fill, Color border, Color textOutline, string? icon, bool iconAlwaysShown = false, float rim = Border)
    {
        var inner = size - new Vector2(rim * 2, rim * 2);
        Image body = null!, shine = null!;
        Text text = null!;
        var badge = Ui.Root(world).Element(name).Sized(size)
            .Add(new Image { Color = border, Sprite = Sprite.Rounded(size.Y * 0.5f), RaycastTarget = false }, out var edge)
            .With<RectTransform, CanvasGroup>(group =>
            {
                group.BlocksRaycasts = false;
                group.Interactable = false;
            })
            .Children(b =>
            {
                body = b.Image("Fill", inner, fill, Sprite.Rounded(inner.Y * 0.5f)).NoRaycast();
                // A lighter band on the upper half gives the badge a little depth.
                shine = b.Image("Shine", new Vector2(inner.X - 24, inner.Y * 0.36f), UI.PowerText.Shine(fill), Sprite.Rounded(inner.Y * 0.18f))
                    .NoRaycast().At(0, inner.Y * 0.2f);
                text = b.Text("Value", inner, "", 58).Set(t =>
                {
                    t.Color = Color.White;
                    t.OutlineColor = textOutline;
                    t.OutlineWidth = 4f;
                }).NoRaycast();
            })
            .Add(out PowerText label);
        var go = badge.GameObject;

        label.valueText = text;
        label.isLock = name == LockTextName;
        if (name == PowerTextName)
        {
            // The number moves right of the shield and keeps its size; the badge stays centred over the army.
            var shieldX = -size.X / 2 + rim + 2 + ShieldSize / 2;
            var numberLeft = shieldX + ShieldSize / 2;
            var numberRight = size.X / 2 - rim;
            text.Sized(new Vector2(numberRight - numberLeft, inner.Y)).At((numberLeft + numberRight) / 2, 0);
            Image mark = null!;
            badge.Children(b => mark = b.Image("Shield", new Vector2(ShieldSize, ShieldSize), Color.White, Sprite.Icon(SkinColours.Default.ArmyIcon)).NoRaycast().At(shieldX, 0));
            void Paint(SkinPalette colours)
            {
                edge.Color = colours.BadgeRim;
                body.Color = colours.BadgeFill;
                shine.Color = UI.PowerText.Shine(colours.BadgeFill);
                // A dark number on the light face; the white outline keeps it apart from the rim where they meet.
                text.Color = colours.BadgeInk;
                text.OutlineColor = Color.White;
                // The same shield as the ARMY button's, so the badge says whose army this is.
                mark.Sprite = Sprite.Icon(colours.ArmyIcon);
            }
            Paint(SkinColours.Default);
            badge.Add(new WornSkinPaint { paint = (_, colours) => Paint(colours) }, out WornSkinPaint _);
        }
        if (name == EnemyPowerTextName)
        {
            label.border = edge;
            label.fill = body;
            label.shine = shine;
            label.beatableColors = Beatable;
            label.tooStrongColors = TooStrong;
            label.safeBeatableColors = SafeBeatable;
            label.safeTooStrongColors = SafeTooStrong;
            // The odds are told by shape as well as colour: a tick or a cross on a round tab at the badge's left end.
            badge.Children(b => label.oddsTab = b.Image("Odds", new Vector2(64, 64), Color.White, Sprite.Circle).NoRaycast()
                .At(-BadgeSize.X / 2 + 6, 0).Children(t => label.oddsIcon = t.Image("Odds icon", new Vector2(44, 44), Color.White, Sprite.Icon("beatable")).NoRaycast()));
            label.oddsTab!.GameObject.SetActive(false);
        }
        if (icon != null)
        {
            Image iconImage = null!;
            badge.Children(b => iconImage = b.Image(icon == "lock" ? "LockIcon" : "BossIcon", new Vector2(inner.Y - 8, inner.Y - 8), Color.White, Sprite.Icon(icon)).NoRaycast());
            if (!iconAlwaysShown)
            {
                // Shown only by a boss squad, in place of the number.
                iconImage.GameObject.SetActive(false);
                label.bossIcon = iconImage.GameObject;
            }
        }
        return go;
    }
}
