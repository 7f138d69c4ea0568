using System.Numerics;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>
/// The canvas every mode core brings: the layers for labels and flying coins, the gold counter in the top-right
/// corner and the gold economy behind it.
/// </summary>
public static class ModeCanvas
{
    public static Canvas Build(World world, string name)
    {
        // Under the screens canvas (sort order 0), so the win and lose screens cover labels and coins.
        var canvas = UiKit.CreateCanvas(world, name, sortOrder: -1);
        var root = canvas.Transform;
        var provider = canvas.GameObject.AddComponent<UIProvider>();
        provider.gameCanvas = canvas;
        var runtime = UiFactory.CreateElement(world, "Runtime elements", root);
        runtime.StretchToParent();
        provider.runtimeElements = runtime.Transform;

        // The one gold number the player sees: coins fly into its icon and it counts to each new balance.
        var hud = UiKit.HudPanel(world, root);
        var pill = UiKit.Hud(UiFactory.CreateImage(world, "Gold counter", hud, new Vector2(300, 110), UiKit.Pill, Sprite.Rounded(55)));
        UiKit.Place(pill.GameObject, new Vector2(-24, -30), new Vector2(1f, 1f), new Vector2(1f, 1f));
        pill.RaycastTarget = false;
        var icon = UiFactory.CreateImage(world, "Gold icon", pill.Transform, new Vector2(80, 80), UiKit.Sun, Sprite.Icon("coin"));
        UiKit.Place(icon.GameObject, new Vector2(-95, 0));
        icon.RaycastTarget = false;
        var value = UiKit.Label(world, "Gold value", pill.Transform, new Vector2(190, 100), "0", 60, Color.White, 3);
        UiKit.Place(value.GameObject, new Vector2(40, 0));
        var counter = pill.GameObject.AddComponent<GoldCounter>();
        counter.valueText = value;
        counter.coinsTarget = icon.GetComponent<RectTransform>()!;

        var flying = UiFactory.CreateElement(world, "Flying gold", root);
        flying.StretchToParent();
        provider.flyingGold = flying.Transform;

        var economy = world.CreateObject("Gold", root);
        economy.AddComponent<GoldManager>();
        var spawner = economy.AddComponent<CoinsSpawner>();
        spawner.coinTemplate = TowerCoreTemplate.Coin;
        spawner.maxCoins = 10;
        spawner.coinsRange = new Vector2(90f, 170f);
        return canvas;
    }
}
