using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Menu;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Content.Menu;

/// <summary>
/// The army screen: the chosen army's picture, a page of skin buttons (each hidden until owned, in place of a
/// locked slot that previews its skin) with the page buttons under it, the buy button with the price, and the
/// new-skin banner. Built hidden; the HUD's army button opens it.
/// </summary>
internal static class CustomizeScreenTemplate
{
    public static readonly Color RedPrice = new(0.95f, 0.18f, 0.2f);
    private static readonly Color Slot = new(0.16f, 0.2f, 0.45f, 0.18f);
    private static readonly Color Stage = new(0.45f, 0.78f, 0.98f);
    private const float ButtonStep = 215f;

    public static CustomizeScreen Build(World world, Transform parent)
    {
        // One button per skin of the settings' table, in pages of four.
        var count = GameSettings.Instance.SkinCount;
        Text pageText = null!, cost = null!;
        Button previous = null!, nextPage = null!, buy = null!;
        Image coin = null!, bannerIcon = null!, banner = null!;

        var holder = Ui.Under(world, parent).Element("Customize screen").Stretch().Add(out CustomizeScreen screen);
        screen.skinsButtons = new GameObject[count];
        screen.wornMarks = new GameObject[count];
        screen.skinSlots = new GameObject[count];
        screen.previewMarks = new GameObject[count];
        holder.Children(ui =>
        {
            ui.Image("Shade", Vector2.Zero, UiKit.Shade).Stretch().Keep(out var shade);
            ui.FittedCard("Card", new Vector2(960, 1540), out var fitter).Children(card =>
            {
                var modal = UiKit.Modal(holder.GameObject, shade, screen.Close, screen);
                var title = card.Label("Title", new Vector2(700, 140), "", 110, UiKit.Sun, 7).Say("army.title").At(0, 660);
                var close = card.CloseButton(new Vector2(400, 690), modal.Dismiss, modal);
                var stage = ArmyStage(card, screen, count);

                // Wide: the army on its stage at the left, the skins, the price and the banner at the right.
                var wide = fitter.AddArrangement(new Vector2(1840, 960))
                    .Place(title, new Vector2(0, 370)).Place(close, new Vector2(840, 370)).Place(stage, new Vector2(-440, -40));

                for (var i = 0; i < count; i++) SkinButton(card, screen, wide, i);

                previous = PageButton(card, "Previous skins", "<", new Vector2(-210, -237), screen.PreviousPage, screen);
                nextPage = PageButton(card, "Next skins", ">", new Vector2(210, -237), screen.NextPage, screen);
                pageText = card.Label("Skins page", new Vector2(200, 80), "1/2", 56, UiKit.Ink).At(0, -237);
                wide.Place(previous, new Vector2(230, 25)).Place(nextPage, new Vector2(650, 25)).Place(pageText, new Vector2(440, 25));

                buy = card.Button("Buy", new Vector2(600, 180), UiKit.Grass, Sprite.Rounded(60, "buy")).At(0, -385).Children(b =>
                {
                    // Room for a longer word than BUY ("COMPRAR"), which shrinks a little to fit.
                    b.Label("Buy caption", new Vector2(280, 150), "", 78, Color.White, 4).Say("army.buy").At(-135, 0);
                    coin = b.Image("Coin", new Vector2(90, 90), Color.White, Sprite.Icon("coin")).At(55, 0).NoRaycast();
                    cost = b.Label("Cost", new Vector2(200, 150), "0", 78, Color.White, 4).At(195, 0);
                }).Click(screen.BuySkin, screen);

                banner = Banner(card, out bannerIcon);
                // In the ribbon's place, which a preview never shares: room for two lines at a size that reads in the smallest window.
                var inOrder = card.Label("In order", new Vector2(820, 130), "", 54, UiKit.Ink).Say("army.in_order").At(0, -610);
                wide.Place(inOrder, new Vector2(440, -355));
                screen.inOrderNote = inOrder.GameObject;
                screen.inOrderNote.SetActive(false);
                // The ribbon comes up under BUY, which stays for the next skin: a clear gap between them at every size.
                wide.Place(buy, new Vector2(440, -125)).Place(banner, new Vector2(440, -355));
            });
        });

        screen.previousPageButton = previous;
        screen.nextPageButton = nextPage;
        screen.pageText = pageText;
        screen.buyButton = buy;
        screen.coinsImage = coin;
        screen.costText = cost;
        screen.redPriceColor = RedPrice;
        // Short of gold: a flat plate instead of the raised button, and the coin turns into a lock.
        screen.inactiveButtonSprite = Sprite.Rounded(24, "buy inactive");
        screen.inactiveCoinSprite = Sprite.Icon("lock");
        screen.newSkinLabel = banner.GameObject;
        screen.labelIcon = bannerIcon;

        holder.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The picture of the army: every skin's name, and over them a window onto the army turning on its stand.</summary>
    private static Image ArmyStage(UiScope card, CustomizeScreen screen, int count) =>
        card.Image("Stage", new Vector2(860, 520), Stage, Sprite.Rounded(40)).At(0, 300).NoRaycast().Children(s =>
        {
            // The switcher's children are the armies, only the worn one showing.
            s.Element("Skins switcher").Stretch().Add(out SkinsSwitcher _).Children(armies =>
            {
                for (var i = 0; i < count; i++) ArmyDisplay.Build(armies, i);
            });
            // The army itself, on a stage of its own far below the level; placed above the skin's name, which stays in sight under it.
            s.Element("Army view").Sized(new Vector2(800, 340)).At(0, 70).Add(new SceneView { Color = Stage }, out var sceneView);
            screen.preview = ArmyPreview.Build(s.World, sceneView);
            screen.showcase = screen.preview.GetComponent<ArmyShowcase>();
        });

    /// <summary>Skin <paramref name="i"/>'s locked slot and, over it, its button (hidden until owned).</summary>
    private static void SkinButton(UiScope card, CustomizeScreen screen, AreaFitter.Arrangement wide, int i)
    {
        // Every page puts its skins in the same four places.
        var column = i % CustomizeScreen.PageSize - (CustomizeScreen.PageSize - 1) / 2f;
        var at = new Vector2(column * ButtonStep, -90);
        var wideAt = new Vector2(440 + column * ButtonStep, 190);
        // A tap on a locked slot shows its skin on the stage, with its price on the buy button.
        var slot = card.Button("Slot " + (i + 1), new Vector2(190, 190), Slot, Sprite.Rounded(36)).At(at).Click(() => screen.PreviewSkin(i), screen);
        wide.Place(slot, wideAt);
        slot.Children(l =>
        {
            // Lights the slot whose skin is on the stage, so the player sees which one they are looking at.
            screen.previewMarks[i] = l.Image("Previewed", new Vector2(190, 190), UiKit.Sun.WithAlpha(0.55f), Sprite.Rounded(36)).NoRaycast().GameObject;
            screen.previewMarks[i].SetActive(false);
            l.Image("Lock", new Vector2(100, 100), Color.White.WithAlpha(0.8f), Sprite.Icon("lock")).NoRaycast();
        });
        screen.skinSlots[i] = slot.GameObject;

        var button = card.Button("Skin " + (i + 1), new Vector2(190, 190), ArmyDisplay.Look(i).Primary, Sprite.Rounded(36)).At(at);
        wide.Place(button, wideAt);
        button.Children(b =>
        {
            // The first child is the skin's icon: the banner copies it.
            b.Image("Icon", new Vector2(130, 130), Color.White, Sprite.Icon(ArmyDisplay.Icon(i))).NoRaycast();
            screen.wornMarks[i] = b.Image("Worn", new Vector2(80, 80), Color.White, Sprite.Icon("star")).At(70, 70).NoRaycast().GameObject;
        }).Click(() => screen.SelectSkin(i), screen);
        screen.skinsButtons[i] = button.GameObject;
    }

    private static Button PageButton(UiScope card, string name, string caption, Vector2 at, Action click, Component owner) =>
        card.Button(name, new Vector2(130, 90), UiKit.Orange, Sprite.Rounded(40)).At(at)
            .Children(b => b.Label(name + " caption", new Vector2(120, 86), caption, 64, Color.White, 4))
            .Click(click, owner);

    /// <summary>The ribbon that greets a bought skin, its icon turning in a burst of light.</summary>
    private static Image Banner(UiScope card, out Image icon)
    {
        Image shown = null!;
        var ribbon = card.Image("New skin", new Vector2(820, 230), UiKit.Sun, Sprite.Rounded(50)).At(0, -610).NoRaycast().Children(r =>
        {
            r.Image("Rays", new Vector2(230, 230), Color.White.WithAlpha(0.85f), Sprite.Icon("star")).At(-280, 0).NoRaycast()
                .With<Image, RotateObject>(turn => turn.z = 1.5f);
            shown = r.Image("Icon", new Vector2(150, 150), Color.White, Sprite.Icon("shield")).At(-280, 0).NoRaycast();
            r.Label("Text", new Vector2(520, 200), "", 84, Color.White, 6).Say("army.new_skin").At(100, 0);
        });
        icon = shown;
        return ribbon;
    }
}
