using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Tower;

/// <summary>
/// Gives the game scene's win screen its reward: a coin and the level's gold counting up on the card, and the
/// <see cref="WinScreen"/> that pays it when the screen first shows. A win screen that already has one is left
/// as it is, so the screen can carry its own without the level being paid twice.
/// </summary>
public static class WinScreenPayment
{
    /// <summary>Adds the reward to the win screen of the scene just built; returns the component, new or found.</summary>
    public static WinScreen? Attach(World world)
    {
        var screens = world.FindAll<FlowScreen>(includeInactive: true);
        foreach (var screen in screens)
        {
            if (screen.EventName != GameState.LevelCompleteEvent) continue;
            var panel = screen.Panel;
            var existing = panel.GetComponentInChildren<WinScreen>(includeInactive: true);
            if (existing != null) return existing;
            var card = FlowScreen.CardOf(panel);

            Text gold = null!;
            var row = Ui.Under(world, card).Element("Reward").Sized(new Vector2(420, 90)).At(0, -120).Children(r =>
            {
                r.Image("Reward coin", new Vector2(80, 80), UiKit.Sun, Sprite.Icon("coin")).At(-110, 0);
                gold = r.Label("Reward gold", new Vector2(260, 90), "0", 76, UiKit.Sun, 5).At(40, 0);
            });

            // A wide window lays the card out in two columns: the reward goes over the button.
            var fitter = card.Parent?.GameObject.GetComponent<AreaFitter>();
            if (fitter != null && fitter.Arrangements.Count > 1) fitter.Arrangements[1].Place(row, new Vector2(380, 110));

            var payment = panel.AddComponent<WinScreen>();
            payment.goldText = gold;
            return payment;
        }
        return null;
    }
}
