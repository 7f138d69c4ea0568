using System.Numerics;
using Tarvex.Engine;
using Tarvex.Sdk;
using Tarvex.UI;

namespace Tarvex.Content.Screens;

/// <summary>The save notice: a dark rounded card in the middle of the window, above every other canvas.</summary>
internal static class SaveNoticeTemplate
{
    public const string TemplateName = "Screens/SaveNotice";

    /// <summary>Above the ads canvas, so a full-window ad never hides it.</summary>
    public const int SortOrder = CanvasAdsPresenter.SortOrder + 100;

    public static readonly Template Template = new(TemplateName, Build);

    private static GameObject Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Save notice canvas", UiKit.Reference, UiKit.Match, SortOrder);
        // Fitted like the cards: centred where screens and cards go, clear of the HUD and the banner, and scaled
        // down with the window so its words always show whole.
        Text text = null!;
        var frame = Ui.Under(world, canvas.Transform).Frame("Save notice", new Vector2(1000, 190)).Children(f =>
            // A notice to read, not to dismiss: taps go through to the game beneath.
            f.Image("Save notice panel", Vector2.Zero, UiKit.Shade with { A = 0.85f }, Sprite.Rounded(40)).Stretch().NoRaycast()
                .Children(p => text = p.Label("Save notice text", new Vector2(940, 170), "", 40, Color.White)
                    .MayShow(SaveNotice.CannotSaveKey, "save.damaged_new_game", "save.damaged_restored", "save.not_saving", "save.salvaged")));
        canvas.Add(out SaveNotice notice);
        notice.panel = frame.GameObject;
        notice.text = text;
        return canvas.GameObject;
    }
}
