using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>
/// The game scene's canvas: the HUD, the level's intro card, the win and lose screens that the round's end brings
/// up, and the card that marks the first completion of the level list.
/// </summary>
public static class GameScreens
{
    public const string TemplateName = "Screens/Game";

    /// <summary>The name of the campaign-complete card's button, which goes on to the next level.</summary>
    public const string PlayOnButton = Bot.ScriptedPlayer.PlayOnButton;

    public static Template Template { get; } = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiKit.CreateCanvas(world, "Game Canvas");
        var root = canvas.Transform;
        // The HUD keeps to the free area (clear of the banner); the end screens after it cover it.
        var hudPanel = UiKit.HudPanel(world, root);

        var hud = canvas.GameObject.AddComponent<HudView>();
        var levelPill = UiKit.Hud(UiFactory.CreateImage(world, "Level pill", hudPanel, new Vector2(320, 110), UiKit.Pill, Sprite.Rounded(55)));
        UiKit.Place(levelPill.GameObject, new Vector2(0, -30), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Narrow enough to leave a clear gap to the pause button and the gold counter in a 1080-unit-wide row.
        hud.levelText = UiKit.Label(world, "Level", levelPill.Transform, new Vector2(300, 56), "LEVEL 1", HudView.NumberSize, Color.White, 3);
        UiKit.Place(hud.levelText.GameObject, new Vector2(0, 20));
        hud.nameText = UiKit.Label(world, "HUD name", levelPill.Transform, new Vector2(300, 40), "", 26, UiKit.Sun, 2);
        UiKit.Place(hud.nameText.GameObject, new Vector2(0, -28));

        // The gold balance is shown by the mode core's counter, in the top-right corner, so coins fly into the
        // one number the player sees and it counts instead of jumping.

        BuildIntro(world, root);
        var next = WinScreen(world, root);
        next.GameObject.AddComponent<InterstitialButton>();
        LoseScreen(world, root);
        BuildCampaignComplete(world, root);
        Menu.MenuScreens.AddTo(world, canvas, hudPanel);
        return canvas.GameObject;
    }

    /// <summary>The ribbon that names the level as it opens; it lets every tap through.</summary>
    private static void BuildIntro(World world, Transform root)
    {
        var holder = UiFactory.CreateElement(world, "Intro card", root);
        holder.StretchToParent();
        var intro = holder.GameObject.AddComponent<IntroCard>();
        var frame = UiKit.Frame(world, holder.Transform, "Intro frame", new Vector2(900, 330));
        var ribbon = UiFactory.CreateImage(world, "Intro ribbon", frame.Transform, Vector2.Zero, UiKit.Card.WithAlpha(0.94f), Sprite.Rounded(60));
        ribbon.GetComponent<RectTransform>()!.StretchToParent();
        ribbon.RaycastTarget = false;
        intro.group = ribbon.GameObject.AddComponent<CanvasGroup>();
        intro.group.BlocksRaycasts = false;
        intro.numberText = UiKit.Label(world, "Intro number", ribbon.Transform, new Vector2(840, 110), "LEVEL 1", 96, UiKit.Sun, 6);
        UiKit.Place(intro.numberText.GameObject, new Vector2(0, 80));
        intro.nameText = UiKit.Label(world, "Intro name", ribbon.Transform, new Vector2(840, 90), "", 64, UiKit.Ink);
        UiKit.Place(intro.nameText.GameObject, new Vector2(0, -25));
        intro.passText = UiKit.Label(world, "Intro pass", ribbon.Transform, new Vector2(840, 60), "", 46, UiKit.Berry);
        UiKit.Place(intro.passText.GameObject, new Vector2(0, -110));
        intro.panel = ribbon.GameObject;
    }

    /// <summary>The win card: title, level name, the stars with what earned them, and NEXT (the reward row is added by the mode's payment).</summary>
    private static Button WinScreen(World world, Transform root)
    {
        var (screen, card, fitter, heading, view) = EndCard(world, root, "Win screen", GameState.LevelCompleteEvent, 1080, "VICTORY!", UiKit.Sun);
        var starsRow = UiFactory.CreateElement(world, "Stars", card);
        starsRow.SizeDelta = new Vector2(640, 220);
        UiKit.Place(starsRow.GameObject, new Vector2(0, 130));
        view.stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // The middle star stands a little higher and larger, as on a podium.
            var size = i == 1 ? 200f : 160f;
            var star = UiFactory.CreateImage(world, "Star " + (i + 1), starsRow.Transform, new Vector2(size, size), EndCardView.StarOff, Sprite.Icon("star"));
            UiKit.Place(star.GameObject, new Vector2((i - 1) * 210f, i == 1 ? 15f : -5f));
            star.RaycastTarget = false;
            view.stars[i] = star;
        }
        view.captionText = UiKit.Label(world, "Stars caption", card, new Vector2(760, 100), "", 38, UiKit.Ink);
        UiKit.Place(view.captionText.GameObject, new Vector2(0, 0));
        var button = UiKit.BigButton(world, "NEXT", card, "NEXT", UiKit.Grass, new Vector2(0, -420));
        button.OnClick.Add(static () => GoOnFromWin(), screen);
        var offer = DoubleGoldButton(world, card, screen);
        // Wide: the title, name, stars and their line on the left; the reward and what to do next on the right.
        fitter.AddArrangement(new Vector2(1500, 700))
            .Place(heading, new Vector2(-360, 230), new Vector2(680, 180)).Place(view.nameText, new Vector2(-360, 120), new Vector2(680, 100))
            .Place(starsRow, new Vector2(-360, -40)).Place(view.captionText, new Vector2(-360, -220), new Vector2(680, 100))
            .Place(offer, new Vector2(380, -45)).Place(button, new Vector2(380, -200));
        return button;
    }

    /// <summary>The rewarded offer between the reward and NEXT; it shows only while a rewarded ad is ready.</summary>
    private static Button DoubleGoldButton(World world, Transform card, FlowScreen screen)
    {
        var button = UiFactory.CreateButton(world, "Double gold", card, new Vector2(560, 120), UiKit.Orange, Sprite.Rounded(50));
        UiKit.Place(button.GameObject, new Vector2(0, -255));
        var icon = UiFactory.CreateImage(world, "Double gold ad", button.Transform, new Vector2(80, 80), Color.White, Sprite.Icon("coin"));
        UiKit.Place(icon.GameObject, new Vector2(-215, 0));
        icon.RaycastTarget = false;
        var caption = UiKit.Label(world, "Double gold caption", button.Transform, new Vector2(400, 110), "DOUBLE GOLD (AD)", 40, Color.White, 3);
        UiKit.Place(caption.GameObject, new Vector2(45, 0));
        var offer = screen.GameObject.AddComponent<DoubleGoldOffer>();
        offer.button = button;
        button.OnClick.Add(offer.Offer, offer);
        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>The lose card: title, level name, the hint drawn from what lost the round, and RETRY.</summary>
    private static void LoseScreen(World world, Transform root)
    {
        var (screen, card, fitter, heading, view) = EndCard(world, root, "Lose screen", GameState.LevelFailEvent, 1040, "DEFEAT", UiKit.Berry);
        var skull = UiFactory.CreateImage(world, "Emblem", card, new Vector2(170, 170), UiKit.Berry, Sprite.Icon("skull"));
        UiKit.Place(skull.GameObject, new Vector2(0, 115));
        skull.RaycastTarget = false;
        view.hintText = UiKit.Label(world, "Hint", card, new Vector2(760, 270), "", 44, UiKit.Ink);
        UiKit.Place(view.hintText.GameObject, new Vector2(0, -115));
        var button = UiKit.BigButton(world, "RETRY", card, "RETRY", UiKit.Orange, new Vector2(0, -400));
        button.OnClick.Add(static () => LevelLoader.Instance.ReloadScene(), screen);
        fitter.AddArrangement(new Vector2(1500, 660))
            .Place(heading, new Vector2(-360, 200), new Vector2(680, 180)).Place(view.nameText, new Vector2(-360, 80), new Vector2(680, 100))
            .Place(skull, new Vector2(-360, -120)).Place(view.hintText, new Vector2(380, 110), new Vector2(680, 300))
            .Place(button, new Vector2(380, -190));
    }

    /// <summary>An end card's shaded card with its title at the top and the level's name under it.</summary>
    private static (FlowScreen Screen, Transform Card, AreaFitter Fitter, Text Heading, EndCardView View) EndCard(
        World world, Transform root, string name, string eventName, float height, string title, Color titleColor)
    {
        var (screen, card, fitter) = ShadedCard(world, root, name, eventName, new Vector2(860, height));
        var top = height / 2;
        var heading = UiKit.Label(world, "Title", card, new Vector2(800, 180), title, 130, titleColor, 8);
        UiKit.Place(heading.GameObject, new Vector2(0, top - 130));
        var view = screen.GameObject.AddComponent<EndCardView>();
        view.eventName = eventName;
        view.nameText = UiKit.Label(world, "Level name", card, new Vector2(780, 100), "", 40, UiKit.Ink);
        UiKit.Place(view.nameText.GameObject, new Vector2(0, top - 255));
        return (screen, card, fitter, heading, view);
    }

    // The first completion of the list shows its card before the next level; every other win goes straight on.
    private static void GoOnFromWin()
    {
        if (RoundRecord.Exists && RoundRecord.Instance.CampaignJustCompleted)
        {
            UiFlow.For(RoundRecord.Instance.World).SendGameEvent(RoundRecord.CampaignCompleteEvent);
            return;
        }
        LevelLoader.Instance.ReloadScene();
    }

    private static void BuildCampaignComplete(World world, Transform root)
    {
        var (screen, card, fitter) = ShadedCard(world, root, "Campaign complete", RoundRecord.CampaignCompleteEvent, new Vector2(900, 1100));
        var heading = UiKit.Label(world, "Title", card, new Vector2(840, 300), "CAMPAIGN\nCOMPLETE!", 112, UiKit.Sun, 8);
        UiKit.Place(heading.GameObject, new Vector2(0, 350));
        var crown = UiFactory.CreateImage(world, "Crown", card, new Vector2(260, 260), UiKit.Sun, Sprite.Icon("crown"));
        UiKit.Place(crown.GameObject, new Vector2(0, 90));
        crown.RaycastTarget = false;
        var text = UiKit.Label(world, "Campaign text", card, new Vector2(780, 250), "", 46, UiKit.Ink);
        UiKit.Place(text.GameObject, new Vector2(0, -145));
        screen.GameObject.AddComponent<CampaignCompleteView>().text = text;
        var button = UiKit.BigButton(world, PlayOnButton, card, "PLAY ON", UiKit.Grass, new Vector2(0, -420));
        button.OnClick.Add(static () => LevelLoader.Instance.ReloadScene(), screen);
        fitter.AddArrangement(new Vector2(1500, 680))
            .Place(heading, new Vector2(-360, 160), new Vector2(700, 300)).Place(crown, new Vector2(-360, -180))
            .Place(text, new Vector2(380, 110), new Vector2(680, 300)).Place(button, new Vector2(380, -200));
    }

    /// <summary>A full-screen shade that swallows taps, holding a fitted card, shown by <paramref name="eventName"/>.</summary>
    private static (FlowScreen Screen, Transform Card, AreaFitter Fitter) ShadedCard(World world, Transform root, string name, string eventName, Vector2 size)
    {
        var holder = UiFactory.CreateElement(world, name, root);
        holder.StretchToParent();
        var screen = holder.GameObject.AddComponent<FlowScreen>();
        screen.eventName = eventName;
        var shade = UiFactory.CreateImage(world, name + " panel", holder.Transform, Vector2.Zero, UiKit.Shade);
        shade.GetComponent<RectTransform>()!.StretchToParent();
        screen.panel = shade.GameObject;
        var card = UiKit.FittedCard(world, shade.Transform, name + " card", size, out var fitter);
        return (screen, card.Transform, fitter);
    }
}
