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

    // The skins' names, as text keys: "skin.azure" ...
    private static readonly string[] SkinKeys = ["azure", "crimson", "forest", "royal", "frost", "ember", "night", "blossom"];

    /// <summary>The icon on the skin's button and in the new-skin banner.</summary>
    public static string Icon(int skin) => SkinIcons[skin % SkinIcons.Length];

    public static ArmyLook Look(int skin) => ArmyLook.Skins[skin % ArmyLook.Skins.Length];

    public static string Title(Texts texts, int skin) =>
        skin < SkinKeys.Length ? texts.Get("skin." + SkinKeys[skin]) : texts.Get("skin.numbered", ("number", skin + 1));

    public static GameObject Build(UiScope ui, int skin) =>
        ui.Element("Display " + (skin + 1)).Stretch()
            .Children(d =>
            {
                var name = d.Label("Name", new Vector2(600, 80), "", 64, Color.White, 4).At(0, -150);
                if (skin < SkinKeys.Length) name.Say("skin." + SkinKeys[skin]);
                else name.Say("skin.numbered", ("number", skin + 1));
            })
            .GameObject;
}
