using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Content.Tower;

/// <summary>The boss quiz panel: a shaded screen with a card, the formula and three answer buttons.</summary>
public static class BossTaskTemplate
{
    public const string TemplateName = "BossTask";

    public static Template Template { get; } = new(TemplateName, Build);

    private static readonly Color[] ButtonColors = [UiKit.Orange, new(0.3f, 0.62f, 0.98f), UiKit.Grass];

    private static GameObject Build(World world)
    {
        var labels = new Text[3];
        var root = Ui.Root(world).Element("Boss task").Stretch().Add(out BossTask task).Children(ui =>
        {
            // The shade takes every press, so a tap beside the buttons never reaches the tower behind.
            ui.Image("Shade", Vector2.Zero, UiKit.Shade).Stretch();

            // Fitted clear of the HUD, so the pills never draw over the title or the crown.
            ui.FittedCard("Card", new Vector2(940, 940), out var fitter).Children(card =>
            {
                var crown = card.Image("Crown", new Vector2(150, 150), UiKit.Sun, Sprite.Icon("crown")).At(0, 390);
                var title = card.Label("Title", new Vector2(880, 120), "", 84, UiKit.Berry, 5).Say("quiz.title").At(0, 270);
                // Two lines' room: a small window may draw the hint taller than authored, and a long language wraps it.
                var hint = card.Label("Hint", new Vector2(860, 110), "", 50, UiKit.Ink).Say("quiz.hint").At(0, 160);
                var formulaPlate = card.Image("Formula plate", new Vector2(880, 200), new Color(0.16f, 0.2f, 0.45f, 0.1f), Sprite.Rounded(40)).At(0, 10)
                    // Sized so the longest formula of the pool ("120 ÷ 10 × 2 = ?") stays on one line.
                    .Children(plate => task.formulaText = plate.Label("Formula", new Vector2(860, 180), "", 84, UiKit.Ink));

                // Wide: the crown beside the title, and the card no taller than a landscape window leaves room for.
                var wide = fitter.AddArrangement(new Vector2(1200, 720))
                    .Place(crown, new Vector2(-470, 250)).Place(title, new Vector2(60, 250)).Place(hint, new Vector2(0, 140))
                    .Place(formulaPlate, new Vector2(0, -20));

                for (var i = 0; i < labels.Length; i++)
                {
                    var index = i;
                    var button = card.Button("Answer " + (i + 1), new Vector2(250, 200), ButtonColors[i], Sprite.Rounded(50)).At((i - 1) * 280, -250)
                        .Children(b => labels[index] = b.Label("Value", new Vector2(240, 190), "", 96, Color.White, 5))
                        .Click(() => task.ClickOnAnswer(index), task);
                    wide.Place(button, new Vector2((i - 1) * 280, -230));
                }
            });
        });
        task.answersTexts = labels;
        task.tasksPool = TaskPool.Create();
        return root.GameObject;
    }
}
