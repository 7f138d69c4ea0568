using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Screens;
using Tarvex.Engine;

namespace Tarvex.Content.Menu;

/// <summary>
/// One skin's caption on the army screen's stage, under the 3D army that wears it.
/// </summary>
internal static class ArmyDisplay
{
    // One shape per skin of the shipped table; a longer table takes them round again, as its colours do.
    private static readonly string[] SkinIcons = ["shield", "sword", "arrow", "crown", "star", "coin", "skull", "hand"];

    public static readonly string[] SkinTitles = ["AZURE", "CRIMSON", "FOREST", "ROYAL", "FROST", "EMBER", "NIGHT", "BLOSSOM"];

    /// <summary>The icon on the skin's button and in the new-skin banner.</summary>
    public static string Icon(int skin) => SkinIcons[skin % SkinIcons.Length];

    public static ArmyLook Look(int skin) => ArmyLook.Skins[skin % ArmyLook.Skins.Length];

    public static string Title(int skin) => skin < SkinTitles.Length ? SkinTitles[skin] : "SKIN " + (skin + 1);

    public static GameObject Build(UiScope ui, int skin) =>
        ui.Element("Display " + Title(skin)).Stretch()
            .Children(d => d.Label("Name", new Vector2(600, 80), Title(skin), 64, Color.White, 4).At(0, -150))
            .GameObject;
}
