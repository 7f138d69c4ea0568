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

    public static DebugPanel Build(World world, Transform parent)
    {
        var root = UiFactory.CreateElement(world, "Debug panel", parent);
        root.SizeDelta = new Vector2(190, 300);
        // Low on the right: over the open ground beside the tower rather than its floors and labels.
        UiKit.Place(root.GameObject, new Vector2(-8, 90), new Vector2(1f, 0f), new Vector2(1f, 0f));
        UiKit.Hud(root);
        var panel = root.GameObject.AddComponent<DebugPanel>();
        root.GameObject.AddComponent<DebugElement>();
        Button(world, root.Transform, "SKIP", 100, panel.SkipLevel, panel);
        Button(world, root.Transform, "+500", 0, panel.AddGold, panel);
        Button(world, root.Transform, "RESET", -100, panel.ResetAll, panel);
        return panel;
    }

    private static void Button(World world, Transform parent, string caption, float y, Action click, Component owner)
    {
        var button = UiFactory.CreateButton(world, "Debug " + caption, parent, new Vector2(180, 84), Plate, Sprite.Rounded(28));
        UiKit.Place(button.GameObject, new Vector2(0, y));
        UiKit.Label(world, caption, button.Transform, new Vector2(170, 80), caption, 40, Color.White, 2);
        button.OnClick.Add(click, owner);
    }
}
