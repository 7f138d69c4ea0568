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
        var provider = canvas.GameObject.AddComponent<UIProvider>();
        provider.gameCanvas = canvas;
        var root = Ui.Under(world, canvas.Transform);
        provider.runtimeElements = root.Element("Runtime elements").Stretch().Transform;

        // The one gold number the player sees: coins fly into its icon and it counts to each new balance.
        root.HudPanel().Children(hud =>
        {
            Image icon = null!;
            Text value = null!;
            hud.Image("Gold counter", new Vector2(300, 110), UiKit.Pill, Sprite.Rounded(55)).Hud()
                .At(new Vector2(-24, -30), new Vector2(1f, 1f), new Vector2(1f, 1f)).NoRaycast()
                .Children(pill =>
                {
                    icon = pill.Image("Gold icon", new Vector2(80, 80), UiKit.Sun, Sprite.Icon("coin")).At(-95, 0).NoRaycast();
                    value = pill.Label("Gold value", new Vector2(190, 100), "0", 60, Color.White, 3).At(40, 0);
                })
                .Add(out GoldCounter counter);
            counter.valueText = value;
            counter.coinsTarget = icon.GetComponent<RectTransform>()!;
        });

        provider.flyingGold = root.Element("Flying gold").Stretch().Transform;

        var economy = world.CreateObject("Gold", canvas.Transform);
        economy.AddComponent<GoldManager>();
        var spawner = economy.AddComponent<CoinsSpawner>();
        spawner.coinTemplate = TowerCoreTemplate.Coin;
        spawner.maxCoins = 10;
        spawner.coinsRange = new Vector2(90f, 170f);
        return canvas;
    }
}
