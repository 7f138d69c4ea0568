using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>A burst of coins from where an enemy squad fell, flying into the gold counter's icon.</summary>
public class CoinsSpawner : Singleton<CoinsSpawner>
{
    private const float MaxStartDelay = 0.15f;
    private const float FlightLead = 0.15f;

    internal ITemplate coinTemplate = null!;
    internal int maxCoins = 1;
    internal Vector2 coinsRange;

    private Camera mainCamera = null!;

    protected override void OnActivated()
    {
        mainCamera = Camera.Main(World)!;
        // PERF: one burst's worth of coins built with the scene, so the first burst of a battle builds none.
        if (coinTemplate != null) World.Pool.Prebuild(coinTemplate, Math.Max(1, maxCoins));
    }

    /// <summary>One coin per gold up to <c>maxCoins</c>, spread evenly round a circle, coin 0 to the right.</summary>
    public void SpawnCoins(int goldAmount, Transform target)
    {
        var count = Math.Clamp(goldAmount, 1, Math.Max(1, maxCoins));
        var provider = UIProvider.Instance;
        var start = provider.GameCanvas.WorldToCanvasPosition(target.Position, mainCamera);
        var goal = GoldCounter.Instance.GoldIconPosition;
        for (var i = 0; i < count; i++)
        {
            var angle = 2f * MathF.PI / count * i;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var coin = World.Pool.Spawn(coinTemplate, provider.FlyingGold);
            var rect = coin.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(start.X, start.Y);

            var startDelay = Random.Range(0f, MaxStartDelay);
            var radius = Random.Range(coinsRange.X, coinsRange.Y);
            var burstTo = coin.Transform.LocalPosition + new Vector3(direction.X * radius, direction.Y * radius, 0f);
            var pause = Random.Range(0.05f, 0.15f);
            var flight = coin.GetComponent<CoinFlight>() ?? coin.AddComponent<CoinFlight>();
            flight.Fly(burstTo, new Vector3(goal.X, goal.Y, 0f), startDelay, startDelay + FlightLead + pause);
        }
        SoundSystem.Instance.PlaySound(SoundType.CoinsSpawn);
    }
}
