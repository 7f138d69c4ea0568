using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Menu;
using Tarvex.UI;

namespace Tarvex.Content.Menu;

/// <summary>
/// The army screen: the chosen army's picture, a page of skin buttons (each hidden until owned, over a locked
/// slot) with the page buttons under it, the buy button with the next price, and the new-skin banner. Built
/// hidden; the HUD's army button opens it.
/// </summary>
internal static class CustomizeScreenTemplate
{
    public static readonly Color RedPrice = new(0.95f, 0.18f, 0.2f);
    private static readonly Color Slot = new(0.16f, 0.2f, 0.45f, 0.18f);
    private static readonly Color Stage = new(0.45f, 0.78f, 0.98f);
    private const float ButtonStep = 215f;

    public static CustomizeScreen Build(World world, Transform parent)
    {
        var holder = UiFactory.CreateElement(world, "Customize screen", parent);
        holder.StretchToParent();
        var screen = holder.GameObject.AddComponent<CustomizeScreen>();

        var shade = UiFactory.CreateImage(world, "Shade", holder.Transform, Vector2.Zero, UiKit.Shade);
        shade.GetComponent<RectTransform>()!.StretchToParent();
        var card = UiKit.FittedCard(world, holder.Transform, "Card", new Vector2(960, 1540), out var fitter);
        var c = card.Transform;
        var modal = UiKit.Modal(holder.GameObject, shade, screen.Close, screen);

        var title = UiKit.Label(world, "Title", c, new Vector2(700, 140), "ARMY", 110, UiKit.Sun, 7);
        UiKit.Place(title.GameObject, new Vector2(0, 660));
        var close = UiKit.CloseButton(world, c, new Vector2(400, 690), modal.Dismiss, modal);

        // The stage: the switcher's children are the armies, only the worn one showing.
        var stage = UiFactory.CreateImage(world, "Stage", c, new Vector2(860, 520), Stage, Sprite.Rounded(40));
        UiKit.Place(stage.GameObject, new Vector2(0, 300));
        stage.RaycastTarget = false;
        var switcherRect = UiFactory.CreateElement(world, "Skins switcher", stage.Transform);
        switcherRect.StretchToParent();
        switcherRect.GameObject.AddComponent<SkinsSwitcher>();
        for (var i = 0; i < CustomizeScreen.SkinCount; i++) ArmyDisplay.Build(world, switcherRect.Transform, i);
        // The army itself, turning in a window onto a stage of its own far below the level.
        var view = UiFactory.CreateElement(world, "Army view", stage.Transform);
        // Above the skin's name, which stays in sight under it.
        view.SizeDelta = new Vector2(800, 340);
        view.AnchoredPosition = new Vector2(0, 70);
        var sceneView = view.GameObject.AddComponent(new SceneView { Color = Stage });
        screen.preview = ArmyPreview.Build(world, sceneView);

        // Wide: the army on its stage at the left, the skins, the price and the banner at the right.
        var wide = fitter.AddArrangement(new Vector2(1840, 960))
            .Place(title, new Vector2(0, 370)).Place(close, new Vector2(840, 370)).Place(stage, new Vector2(-440, -40));

        var buttons = new GameObject[CustomizeScreen.SkinCount];
        var marks = new GameObject[CustomizeScreen.SkinCount];
        var slots = new GameObject[CustomizeScreen.SkinCount];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Every page puts its skins in the same four places.
            var column = i % CustomizeScreen.PageSize - (CustomizeScreen.PageSize - 1) / 2f;
            var at = new Vector2(column * ButtonStep, -90);
            var wideAt = new Vector2(440 + column * ButtonStep, 170);
            var slot = UiFactory.CreateImage(world, "Slot " + (i + 1), c, new Vector2(190, 190), Slot, Sprite.Rounded(36));
            UiKit.Place(slot.GameObject, at);
            // Switched off for good: a tap on a locked slot is refused, and it keeps its own colour meanwhile.
            var locked = slot.GameObject.AddComponent<Button>();
            locked.Interactable = false;
            locked.DisabledColor = Color.White;
            wide.Place(slot, wideAt);
            var lockIcon = UiFactory.CreateImage(world, "Lock", slot.Transform, new Vector2(100, 100), Color.White.WithAlpha(0.8f), Sprite.Icon("lock"));
            lockIcon.RaycastTarget = false;
            slots[i] = slot.GameObject;

            var look = ArmyDisplay.Look(i);
            var button = UiFactory.CreateButton(world, "Skin " + (i + 1), c, new Vector2(190, 190), look.Primary, Sprite.Rounded(36));
            UiKit.Place(button.GameObject, at);
            wide.Place(button, wideAt);
            // The first child is the skin's icon: the banner copies it.
            var icon = UiFactory.CreateImage(world, "Icon", button.Transform, new Vector2(130, 130), Color.White, Sprite.Icon(ArmyDisplay.SkinIcons[i]));
            icon.RaycastTarget = false;
            var mark = UiFactory.CreateImage(world, "Worn", button.Transform, new Vector2(80, 80), Color.White, Sprite.Icon("star"));
            UiKit.Place(mark.GameObject, new Vector2(70, 70));
            mark.RaycastTarget = false;
            var index = i;
            button.OnClick.Add(() => screen.SelectSkin(index), screen);
            buttons[i] = button.GameObject;
            marks[i] = mark.GameObject;
        }

        var previous = PageButton(world, c, "Previous skins", "<", new Vector2(-210, -237), screen.PreviousPage, screen);
        var nextPage = PageButton(world, c, "Next skins", ">", new Vector2(210, -237), screen.NextPage, screen);
        var pageText = UiKit.Label(world, "Skins page", c, new Vector2(200, 80), "1/2", 56, UiKit.Ink);
        UiKit.Place(pageText.GameObject, new Vector2(0, -237));
        wide.Place(previous, new Vector2(230, 0)).Place(nextPage, new Vector2(650, 0)).Place(pageText, new Vector2(440, 0));

        var buy = UiFactory.CreateButton(world, "Buy", c, new Vector2(600, 180), UiKit.Grass, Sprite.Rounded(60, "buy"));
        UiKit.Place(buy.GameObject, new Vector2(0, -385));
        var caption = UiKit.Label(world, "Buy caption", buy.Transform, new Vector2(240, 150), "BUY", 78, Color.White, 4);
        UiKit.Place(caption.GameObject, new Vector2(-150, 0));
        var coin = UiFactory.CreateImage(world, "Coin", buy.Transform, new Vector2(90, 90), Color.White, Sprite.Icon("coin"));
        UiKit.Place(coin.GameObject, new Vector2(30, 0));
        coin.RaycastTarget = false;
        var cost = UiKit.Label(world, "Cost", buy.Transform, new Vector2(220, 150), "0", 78, Color.White, 4);
        UiKit.Place(cost.GameObject, new Vector2(180, 0));
        buy.OnClick.Add(screen.BuySkin, screen);

        var banner = BuildBanner(world, c, out var bannerIcon);
        wide.Place(buy, new Vector2(440, -150)).Place(banner.GetComponent<RectTransform>()!, new Vector2(440, -345));

        screen.skinsButtons = buttons;
        screen.wornMarks = marks;
        screen.skinSlots = slots;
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
        screen.newSkinLabel = banner;
        screen.labelIcon = bannerIcon;

        holder.GameObject.SetActive(false);
        return screen;
    }

    private static Button PageButton(World world, Transform card, string name, string caption, Vector2 at, Action click, Component owner)
    {
        var button = UiFactory.CreateButton(world, name, card, new Vector2(130, 90), UiKit.Orange, Sprite.Rounded(40));
        UiKit.Place(button.GameObject, at);
        UiKit.Label(world, name + " caption", button.Transform, new Vector2(120, 86), caption, 64, Color.White, 4);
        button.OnClick.Add(click, owner);
        return button;
    }

    /// <summary>The ribbon that greets a bought skin, its icon turning in a burst of light.</summary>
    private static GameObject BuildBanner(World world, Transform card, out Image icon)
    {
        var ribbon = UiFactory.CreateImage(world, "New skin", card, new Vector2(820, 230), UiKit.Sun, Sprite.Rounded(50));
        UiKit.Place(ribbon.GameObject, new Vector2(0, -610));
        ribbon.RaycastTarget = false;
        var rays = UiFactory.CreateImage(world, "Rays", ribbon.Transform, new Vector2(230, 230), Color.White.WithAlpha(0.85f), Sprite.Icon("star"));
        UiKit.Place(rays.GameObject, new Vector2(-280, 0));
        rays.RaycastTarget = false;
        rays.GameObject.AddComponent<RotateObject>().z = 1.5f;
        icon = UiFactory.CreateImage(world, "Icon", ribbon.Transform, new Vector2(150, 150), Color.White, Sprite.Icon("shield"));
        UiKit.Place(icon.GameObject, new Vector2(-280, 0));
        icon.RaycastTarget = false;
        var text = UiKit.Label(world, "Text", ribbon.Transform, new Vector2(520, 200), "NEW SKIN!", 84, Color.White, 6);
        UiKit.Place(text.GameObject, new Vector2(100, 0));
        return ribbon.GameObject;
    }
}
