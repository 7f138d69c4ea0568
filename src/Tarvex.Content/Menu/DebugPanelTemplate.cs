using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Content.Menu;

/// <summary>Three small buttons low at the screen's right edge for testers; present only in debug mode.</summary>
internal static class DebugPanelTemplate
{
    private static readonly Color Plate = new(0.1f, 0.12f, 0.3f, 0.7f);

    public static DebugPanel Build(UiScope ui)
    {
        DebugPanel panel = null!;
        // Low on the right: over the open ground beside the tower rather than its floors and labels.
        ui.Element("Debug panel").Sized(new Vector2(190, 300)).At(new Vector2(-8, 90), new Vector2(1f, 0f), new Vector2(1f, 0f)).Hud()
            .Add(out panel).Add(out DebugElement _)
            .Children(p =>
            {
                Button(p, "SKIP", 100, panel.SkipLevel, panel);
                Button(p, "+500", 0, panel.AddGold, panel);
                Button(p, "RESET", -100, panel.ResetAll, panel);
            });
        return panel;
    }

    private static void Button(UiScope panel, string caption, float y, Action click, Component owner) =>
        panel.Button("Debug " + caption, new Vector2(180, 84), Plate, Sprite.Rounded(28)).At(0, y)
            .Children(b => b.Label(caption, new Vector2(170, 80), caption, 40, Color.White, 2))
            .Click(click, owner);
}
