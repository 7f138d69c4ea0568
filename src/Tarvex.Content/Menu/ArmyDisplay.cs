using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Screens;
using Tarvex.Engine;

namespace Tarvex.Content.Menu;

/// <summary>
/// A flat picture of one skin's army for the army screen: the hero with a crown between a footman and a
/// mage, in the skin's colours, over its name.
/// </summary>
internal static class ArmyDisplay
{
    /// <summary>The icon on each skin's button and in the new-skin banner, one shape per skin.</summary>
    public static readonly string[] SkinIcons = ["shield", "sword", "arrow", "crown"];

    public static readonly string[] SkinTitles = ["AZURE", "CRIMSON", "FOREST", "ROYAL"];

    public static ArmyLook Look(int skin) => ArmyLook.Skins[skin % ArmyLook.Skins.Length];

    public static string Title(int skin) => skin < SkinTitles.Length ? SkinTitles[skin] : "SKIN " + (skin + 1);

    public static GameObject Build(World world, Transform parent, int skin)
    {
        var look = Look(skin);
        var root = UiFactory.CreateElement(world, "Display " + Title(skin), parent);
        root.StretchToParent();

        Image(world, "Ground", root.Transform, new Vector2(640, 60), look.Secondary.WithAlpha(0.35f), Sprite.Circle, new Vector2(0, -70));
        Figure(world, root.Transform, look, new Vector2(-210, 20), 0.85f, "shield", crown: false);
        Figure(world, root.Transform, look, new Vector2(210, 20), 0.85f, "star", crown: false);
        Figure(world, root.Transform, look, new Vector2(0, 45), 1.1f, "sword", crown: true);

        var name = Palette.Label(world, "Name", root.Transform, new Vector2(600, 80), Title(skin), 64, Color.White, 4);
        Palette.Place(name.GameObject, new Vector2(0, -150));
        return root.GameObject;
    }

    /// <summary>One soldier: legs, body with a belt, head, helmet and what it holds, all from flat shapes.</summary>
    private static void Figure(World world, Transform parent, ArmyLook look, Vector2 at, float scale, string holds, bool crown)
    {
        var f = UiFactory.CreateElement(world, "Figure", parent);
        f.SizeDelta = new Vector2(200, 300);
        f.AnchoredPosition = at;
        f.Transform.LocalScale = new Vector3(scale, scale, 1);
        var t = f.Transform;
        Image(world, "Legs", t, new Vector2(70, 60), look.Secondary, Sprite.Rounded(14), new Vector2(0, -95));
        Image(world, "Body", t, new Vector2(110, 120), look.Primary, Sprite.Rounded(30), new Vector2(0, -20));
        Image(world, "Belt", t, new Vector2(112, 18), look.Trim, Sprite.Rectangle, new Vector2(0, -45));
        Image(world, "Head", t, new Vector2(84, 84), look.SkinTone, Sprite.Circle, new Vector2(0, 75));
        Image(world, "Eye L", t, new Vector2(12, 14), look.Eyes, Sprite.Circle, new Vector2(-16, 75));
        Image(world, "Eye R", t, new Vector2(12, 14), look.Eyes, Sprite.Circle, new Vector2(16, 75));
        if (crown) Image(world, "Crown", t, new Vector2(90, 70), Color.White, Sprite.Icon("crown"), new Vector2(0, 130));
        else Image(world, "Helmet", t, new Vector2(92, 40), look.Metal, Sprite.Rounded(18), new Vector2(0, 108));
        Image(world, "Holds", t, new Vector2(90, 90), Color.White, Sprite.Icon(holds), new Vector2(70, -15));
    }

    private static Image Image(World world, string name, Transform parent, Vector2 size, Color color, Sprite sprite, Vector2 at)
    {
        var image = UiFactory.CreateImage(world, name, parent, size, color, sprite);
        image.RaycastTarget = false;
        image.GetComponent<RectTransform>()!.AnchoredPosition = at;
        return image;
    }
}
