using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Sdk;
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

    // The farther-reaching of the top row's corner pieces (the gold counter, 300 wide, 24 in) and the gap kept to it.
    private const float TopCornerReach = 324f;
    private const float HudGap = 24f;

    private static GameObject Build(World world)
    {
        var canvas = UiKit.CreateCanvas(world, "Game Canvas");
        var root = Ui.Under(world, canvas.Transform);
        // The HUD keeps to the free area (clear of the banner); the end screens after it cover it.
        var hudPanel = root.HudPanel();

        var hud = canvas.GameObject.AddComponent<HudView>();
        WidensToText widens = null!;
        hudPanel.Children(h => h.Image("Level pill", new Vector2(320, 110), UiKit.Pill, Sprite.Rounded(55)).Hud()
            .At(new Vector2(0, -30), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f))
            .Children(pill =>
            {
                // Narrow enough to leave a clear gap to the pause button and the gold counter in a 1080-unit-wide row.
                hud.levelText = pill.Label("Level", new Vector2(300, 56), "", HudView.NumberSize, Color.White, 3).At(0, 20);
                hud.nameText = pill.Label("HUD name", new Vector2(300, 46), "", 26, UiKit.Sun, 2).At(0, -30);
            })
            // A long name, or one a small window draws larger, widens the pill into the row's gap rather than wrapping.
            .Add(out widens));
        var panel = hudPanel;
        widens.Labels = [hud.levelText, hud.nameText!];
        widens.MaxWidth = () => panel.Size.X - 2 * (TopCornerReach + HudGap);

        // The gold balance is shown by the mode core's counter, in the top-right corner, so coins fly into the
        // one number the player sees and it counts instead of jumping.

        BuildBadgeHints(root);
        BuildIntro(root);
        WinScreen(root);
        LoseScreen(root);
        BuildCampaignComplete(root);
        Menu.MenuScreens.AddTo(world, canvas, hudPanel.Transform);
        return canvas.GameObject;
    }

    /// <summary>The card that explains a badge the first time it shows; under the intro and the end cards, and it lets every tap through.</summary>
    private static void BuildBadgeHints(UiScope root) =>
        root.Element("Badge hints").Stretch().Add(out BadgeHints hints).Children(h =>
        {
            // Narrow, so it finds room beside a column of badges (a tower's floors) in a portrait window.
            hints.card = h.Image("Badge hint", new Vector2(440, 230), UiKit.Card.WithAlpha(0.96f), Sprite.Rounded(40)).NoRaycast()
                .Add(out hints.group)
                .Children(c => hints.texts = [.. BadgeHints.Marks.Select(m => c.Label("Badge hint " + m.Mark, new Vector2(404, 206), "", 36, UiKit.Ink)
                    .Say(m.Key).Set(static t =>
                    {
                        t.Enabled = false;
                        t.LayOutWhileHidden = true;
                    }))])
                .GetComponent<RectTransform>()!;
            hints.group.BlocksRaycasts = false;
            hints.group.Alpha = 0f;
        });

    /// <summary>The ribbon that names the level as it opens; it lets every tap through.</summary>
    private static void BuildIntro(UiScope root) =>
        root.Element("Intro card").Stretch().Add(out IntroCard intro).Children(h => h.Frame("Intro frame", new Vector2(900, 330)).Children(f =>
        {
            var ribbon = f.Image("Intro ribbon", Vector2.Zero, UiKit.Card.WithAlpha(0.94f), Sprite.Rounded(60)).Stretch().NoRaycast()
                .Add(out intro.group)
                .Children(r =>
                {
                    intro.numberText = r.Label("Intro number", new Vector2(840, 110), "", 96, UiKit.Sun, 6).At(0, 80);
                    intro.nameText = r.Label("Intro name", new Vector2(840, 90), "", 64, UiKit.Ink).At(0, -25);
                    intro.passText = r.Label("Intro pass", new Vector2(840, 60), "", 46, UiKit.Berry).At(0, -110);
                });
            intro.group.BlocksRaycasts = false;
            intro.panel = ribbon.GameObject;
        }));

    /// <summary>The win card: title, level name, the stars with what earned them, and NEXT (the reward row is added by the mode's payment).</summary>
    private static Button WinScreen(UiScope root)
    {
        var (screen, card, fitter, heading, view) = EndCard(root, "Win screen", GameState.LevelCompleteEvent, 1080, "win.title", UiKit.Sun);
        RectTransform starsRow = null!;
        Text caption = null!;
        Button button = null!, offer = null!;
        card.Children(c =>
        {
            view.stars = new Image[3];
            starsRow = c.Element("Stars").Sized(new Vector2(640, 220)).At(0, 130).Children(row =>
            {
                for (var i = 0; i < 3; i++)
                {
                    // The middle star stands a little higher and larger, as on a podium.
                    var size = i == 1 ? 200f : 160f;
                    view.stars[i] = row.Image("Star " + (i + 1), new Vector2(size, size), EndCardView.StarOff, Sprite.Icon("star"))
                        .At((i - 1) * 210f, i == 1 ? 15f : -5f).NoRaycast();
                }
                // The confetti fly from behind the middle star, over the card.
                row.Element("Victory burst").Sized(Vector2.Zero).At(0, 15).Add(out VictoryBurst burst).Children(b =>
                {
                    burst.pieces = new Image[28];
                    for (var i = 0; i < burst.pieces.Length; i++)
                    {
                        burst.pieces[i] = b.Image("Confetti", i % 3 == 0 ? new Vector2(22, 22) : new Vector2(30, 14), Color.White, Sprite.Rounded(4)).NoRaycast();
                    }
                });
                view.burst = burst;
            });
            // What earned the stars, and the rule of the third: how many may fall.
            view.captionText = caption = c.Label("Stars caption", new Vector2(760, 130), "", 32, UiKit.Ink).At(0, -10)
                .MayShow("win.stars.perfect", "win.stars.first_try", "win.stars.few_losses", "win.stars.none", "win.stars.rule");
            var card = view;
            button = c.BigButton("NEXT", "win.next", UiKit.Grass, new Vector2(0, -420)).Click(() => GoOnFromWin(card), screen);
            offer = DoubleGoldButton(c, screen);
        });
        // Wide: the title, name, stars and their line on the left; the reward and what to do next on the right.
        fitter.AddArrangement(new Vector2(1500, 700))
            .Place(heading, new Vector2(-360, 230), new Vector2(680, 180)).Place(view.nameText, new Vector2(-360, 120), new Vector2(680, 100))
            .Place(starsRow, new Vector2(-360, -40)).Place(caption, new Vector2(-360, -230), new Vector2(680, 130))
            .Place(offer, new Vector2(380, -45)).Place(button, new Vector2(380, -200));
        return button;
    }

    /// <summary>The rewarded offer between the reward and NEXT; it shows only while a rewarded ad is ready.</summary>
    private static Button DoubleGoldButton(UiScope card, FlowScreen screen)
    {
        var button = card.Button("Double gold", new Vector2(560, 120), UiKit.Orange, Sprite.Rounded(50)).At(0, -255).Children(b =>
        {
            b.Image("Double gold ad", new Vector2(80, 80), Color.White, Sprite.Icon("coin")).At(-215, 0).NoRaycast();
            b.Label("Double gold caption", new Vector2(400, 110), "", 40, Color.White, 3).Say("win.double_gold").At(45, 0);
        });
        screen.Add(out DoubleGoldOffer offer);
        offer.button = button;
        button.Click(offer.Offer, offer).GameObject.SetActive(false);
        return button;
    }

    /// <summary>The lose card: title, level name, the hint drawn from what lost the round, and RETRY.</summary>
    private static void LoseScreen(UiScope root)
    {
        var (screen, card, fitter, heading, view) = EndCard(root, "Lose screen", GameState.LevelFailEvent, 1040, "lose.title", UiKit.Berry);
        Image skull = null!;
        Text hint = null!;
        Button button = null!;
        card.Children(c =>
        {
            skull = c.Image("Emblem", new Vector2(170, 170), UiKit.Berry, Sprite.Icon("skull")).At(0, 115).NoRaycast();
            view.hintText = hint = c.Label("Hint", new Vector2(760, 270), "", 44, UiKit.Ink)
                .MayShow("lose.hint.wrong_answer", "lose.hint.strong_floor", "lose.hint.strong_camp", "lose.hint.order").At(0, -115);
            button = c.BigButton("RETRY", "lose.retry", UiKit.Orange, new Vector2(0, -400)).Click(static () => LevelLoader.Instance.ReloadScene(), screen);
            button.GameObject.AddComponent(new ShortcutButton { action = UiAction.Retry });
        });
        fitter.AddArrangement(new Vector2(1500, 660))
            .Place(heading, new Vector2(-360, 200), new Vector2(680, 180)).Place(view.nameText, new Vector2(-360, 80), new Vector2(680, 100))
            .Place(skull, new Vector2(-360, -120)).Place(hint, new Vector2(380, 110), new Vector2(680, 300))
            .Place(button, new Vector2(380, -190));
    }

    /// <summary>An end card's shaded card with its title at the top and the level's name under it.</summary>
    private static (FlowScreen Screen, Image Card, AreaFitter Fitter, Text Heading, EndCardView View) EndCard(
        UiScope root, string name, string eventName, float height, string titleKey, Color titleColor)
    {
        var (screen, card, fitter) = ShadedCard(root, name, eventName, new Vector2(860, height));
        var top = height / 2;
        Text heading = null!;
        EndCardView view = null!;
        card.Children(c =>
        {
            heading = c.Label("Title", new Vector2(800, 180), "", 130, titleColor, 8).Say(titleKey).At(0, top - 130);
            screen.Add(out view);
            view.eventName = eventName;
            view.nameText = c.Label("Level name", new Vector2(780, 100), "", 40, UiKit.Ink).At(0, top - 255);
        });
        return (screen, card, fitter, heading, view);
    }

    // The first completion of the list shows its card before the next level, with no ad in between (the ad waits
    // for the player to leave that card); every other win goes on to the next level, behind the interstitial when
    // one is due, once the stars have popped.
    private static void GoOnFromWin(EndCardView card)
    {
        if (RoundRecord.Exists && RoundRecord.Instance.CampaignJustCompleted)
        {
            UiFlow.For(RoundRecord.Instance.World).SendGameEvent(RoundRecord.CampaignCompleteEvent);
            return;
        }
        card.Leave(static () => LevelLoader.Instance.ReloadScene());
    }

    private static void BuildCampaignComplete(UiScope root)
    {
        var (screen, card, fitter) = ShadedCard(root, "Campaign complete", RoundRecord.CampaignCompleteEvent, new Vector2(900, 1300));
        Text heading = null!, text = null!;
        Image crown = null!;
        Button button = null!, endless = null!;
        card.Children(c =>
        {
            heading = c.Label("Title", new Vector2(840, 300), "", 112, UiKit.Sun, 8).Say("campaign.title").At(0, 450);
            // The crown stands in the title's corner, so the card's longest text has room for the lines a small window
            // draws larger than authored.
            crown = c.Image("Crown", new Vector2(120, 120), UiKit.Sun, Sprite.Icon("crown")).At(-375, 560).NoRaycast();
            text = c.Label("Campaign text", new Vector2(780, 470), "", 46, UiKit.Ink).At(0, 60);
            screen.Add(out CampaignCompleteView view);
            view.text = text;
            // Both leave through the card, so an interstitial comes as the player leaves it, never over it.
            button = c.BigButton(PlayOnButton, "campaign.play_on", UiKit.Grass, new Vector2(0, -300))
                .Click(() => screen.Leave(static () => GoOn(Tarvex.System.LevelRuns.PlayCampaign)), screen);
            // Beside the next pass, levels no one has played: made on demand from the player's own seed.
            endless = c.BigButton(EndlessButton, "campaign.endless", UiKit.Orange, new Vector2(0, -490))
                .Click(() => screen.Leave(static () => GoOn(Tarvex.System.LevelRuns.PlayEndless)), screen);
        });
        fitter.AddArrangement(new Vector2(1500, 800))
            .Place(heading, new Vector2(-360, 200), new Vector2(700, 300)).Place(crown, new Vector2(-360, -160), new Vector2(260, 260))
            .Place(text, new Vector2(380, 175), new Vector2(680, 370)).Place(button, new Vector2(380, -100)).Place(endless, new Vector2(380, -290));
    }

    /// <summary>The campaign-complete card's button that starts the endless conquest.</summary>
    public const string EndlessButton = "Endless";

    private static void GoOn(Action choose)
    {
        choose();
        LevelLoader.Instance.ReloadScene();
    }

    /// <summary>A full-screen shade that swallows taps, holding a fitted card, shown by <paramref name="eventName"/>.</summary>
    private static (FlowScreen Screen, Image Card, AreaFitter Fitter) ShadedCard(UiScope root, string name, string eventName, Vector2 size)
    {
        Image card = null!;
        AreaFitter fitter = null!;
        root.Element(name).Stretch().Add(out FlowScreen screen).Children(h =>
        {
            screen.eventName = eventName;
            screen.panel = h.Image(name + " panel", Vector2.Zero, UiKit.Shade).Stretch()
                .Children(shade => card = shade.FittedCard(name + " card", size, out fitter)).GameObject;
        });
        return (screen, card, fitter);
    }
}
