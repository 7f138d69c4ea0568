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
        var root = UiFactory.CreateElement(world, "Boss task", null);
        root.StretchToParent();
        var task = root.GameObject.AddComponent<BossTask>();

        // The shade takes every press, so a tap beside the buttons never reaches the tower behind.
        var shade = UiFactory.CreateImage(world, "Shade", root.Transform, Vector2.Zero, UiKit.Shade);
        shade.GetComponent<RectTransform>()!.StretchToParent();

        // Fitted clear of the HUD, so the pills never draw over the title or the crown.
        var card = UiKit.FittedCard(world, root.Transform, "Card", new Vector2(940, 940), out var fitter);

        var crown = UiFactory.CreateImage(world, "Crown", card.Transform, new Vector2(150, 150), UiKit.Sun, Sprite.Icon("crown"));
        UiKit.Place(crown.GameObject, new Vector2(0, 390));
        var title = UiKit.Label(world, "Title", card.Transform, new Vector2(880, 120), "BOSS CHALLENGE", 84, UiKit.Berry, 5);
        UiKit.Place(title.GameObject, new Vector2(0, 270));
        var hint = UiKit.Label(world, "Hint", card.Transform, new Vector2(860, 80), "Solve it to beat the boss!", 50, UiKit.Ink);
        UiKit.Place(hint.GameObject, new Vector2(0, 170));

        var formulaPlate = UiFactory.CreateImage(world, "Formula plate", card.Transform, new Vector2(880, 200), new Color(0.16f, 0.2f, 0.45f, 0.1f), Sprite.Rounded(40));
        UiKit.Place(formulaPlate.GameObject, new Vector2(0, 10));
        // Sized so the longest formula of the pool ("120 ÷ 10 × 2 = ?") stays on one line.
        task.formulaText = UiKit.Label(world, "Formula", formulaPlate.Transform, new Vector2(860, 180), "", 84, UiKit.Ink);

        // Wide: the crown beside the title, and the card no taller than a landscape window leaves room for.
        var wide = fitter.AddArrangement(new Vector2(1200, 720))
            .Place(crown, new Vector2(-470, 250)).Place(title, new Vector2(60, 250)).Place(hint, new Vector2(0, 150))
            .Place(formulaPlate, new Vector2(0, -20));

        var labels = new Text[3];
        for (var i = 0; i < labels.Length; i++)
        {
            var button = UiFactory.CreateButton(world, "Answer " + (i + 1), card.Transform, new Vector2(250, 200), ButtonColors[i], Sprite.Rounded(50));
            UiKit.Place(button.GameObject, new Vector2((i - 1) * 280, -250));
            wide.Place(button, new Vector2((i - 1) * 280, -230));
            labels[i] = UiKit.Label(world, "Value", button.Transform, new Vector2(240, 190), "", 96, Color.White, 5);
            var index = i;
            button.OnClick.Add(() => task.ClickOnAnswer(index), task);
        }
        task.answersTexts = labels;
        task.tasksPool = TaskPool.Create();
        return root.GameObject;
    }
}
