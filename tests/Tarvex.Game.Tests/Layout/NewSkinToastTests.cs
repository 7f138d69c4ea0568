using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Layout;

/// <summary>The "NEW SKIN!" ribbon that greets a purchase, against every button it could hide, at every window shape.</summary>
public sealed class NewSkinToastTests
{
    public static readonly TheoryData<float> Scales = new() { DesktopSettings.MinimumInterfaceScale, 1f, DesktopSettings.MaximumInterfaceScale };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_new_skin_ribbon_lies_clear_of_every_button_and_inside_its_card_at_every_window_size(float scale)
    {
        var problems = new List<string>();
        foreach (var row in WindowLayoutTests.Sizes)
        {
            var (width, height) = ((int)row[0], (int)row[1]);
            // The testers' buttons are on too: the ribbon must keep clear of them as well.
            using var game = new TowerWorld(["tower_the_gatekeeper"], DebugSwitch.Enable);
            var w = game.World;
            DesktopSettings.Use(w, null).SetInterfaceScale(scale);
            w.Screen.Resize(width, height);
            // Gold for two skins, so that BUY stays up (with the next price) beside the ribbon.
            w.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Gold), GameSettings.Instance.SkinsCost[1] + GameSettings.Instance.SkinsCost[2]);
            game.Start();
            game.Frames(3);
            var screen = w.FindAll<CustomizeScreen>(includeInactive: true)[0];
            screen.Open();
            game.Frames(3);
            game.Tap("Buy");
            // Past the ribbon's pop, at its full size.
            game.RunFor(0.5f);

            var at = $"{width}x{height} at {scale:0%}";
            var ribbon = screen.newSkinLabel.GetComponent<RectTransform>()!.WorldRect;
            if (!screen.newSkinLabel.ActiveInHierarchy) problems.Add($"{at}: no ribbon after the purchase");
            var buttons = w.FindAll<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
            Assert.Contains(buttons, b => b.Name == "Buy");
            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.WorldRect;
                if (InterfaceArea.Overlaps(ribbon, r)) problems.Add($"{at}: the ribbon {Show(ribbon)} covers '{b.Name}' {Show(r)}");
            }
            var card = screen.newSkinLabel.GetComponentInParent<AreaFitter>()!.GetComponent<RectTransform>()!.WorldRect;
            if (!InterfaceArea.Inside(ribbon, card, 1f)) problems.Add($"{at}: the ribbon {Show(ribbon)} runs out of its card {Show(card)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
