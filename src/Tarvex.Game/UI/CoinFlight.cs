using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// One coin's grow, burst and flight tweens. They are made with the coin's first flight and played again each
/// time the coin comes back from the pool, so a burst of coins costs no new objects once the pool is warm.
/// </summary>
public sealed class CoinFlight : Component
{
    private const float GrowTime = 0.2f;
    private const float BurstTime = 0.35f;
    private const float FlightTime = 1f;

    private Tween? grow;
    private Tween? burst;
    private Tween? flight;

    /// <summary>
    /// Grows from nothing and bursts out to <paramref name="burstTo"/> (local) after <paramref name="startDelay"/>;
    /// leaves for <paramref name="goal"/> (world) after <paramref name="flightDelay"/> and goes back to the pool there.
    /// </summary>
    public void Fly(Vector3 burstTo, Vector3 goal, float startDelay, float flightDelay)
    {
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        if (grow == null || burst == null || flight == null)
        {
            // Made in this order so the flight, updated last, has the last word on the position once it starts.
            grow = t.TweenScale(Vector3.One, GrowTime).SetDelay(startDelay);
            burst = t.TweenLocalMove(burstTo, BurstTime).SetDelay(startDelay);
            flight = t.TweenMove(goal, FlightTime).SetDelay(flightDelay).SetEase(Ease.InBack).OnComplete(Land);
            return;
        }
        grow.Restart().SetDelay(startDelay);
        burst.ChangeEndValue(burstTo).Restart().SetDelay(startDelay);
        flight.ChangeEndValue(goal).Restart().SetDelay(flightDelay);
    }

    private void Land() => World.Pool.Release(GameObject);
}
