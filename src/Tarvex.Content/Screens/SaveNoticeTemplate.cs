using System.Numerics;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>The save notice: a dark pill across the top of the window, above every other canvas.</summary>
internal static class SaveNoticeTemplate
{
    public const string TemplateName = "Screens/SaveNotice";

    /// <summary>Above the ads canvas, so a full-window ad never hides it.</summary>
    public const int SortOrder = CanvasAdsPresenter.SortOrder + 100;

    public static readonly Template Template = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Save notice canvas", Palette.Reference, Palette.Match, SortOrder);
        var panel = UiFactory.CreateImage(world, "Save notice", canvas.Transform, new Vector2(1000, 190), Palette.Shade with { A = 0.85f }, Sprite.Rounded(40));
        // Below the top edge, clear of the HUD's first row.
        Palette.Place(panel.GameObject, new Vector2(0, -260), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var text = Palette.Label(world, "Save notice text", panel.Transform, new Vector2(940, 170), "", 40, Color.White);
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        notice.panel = panel.GameObject;
        notice.text = text;
        return canvas.GameObject;
    }
}
