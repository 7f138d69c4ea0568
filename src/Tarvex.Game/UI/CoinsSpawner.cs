using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>A burst of coins from where an enemy squad fell, flying into the gold counter's icon.</summary>
public class CoinsSpawner : Singleton<CoinsSpawner>
{
    private const float GrowTime = 0.2f;
    private const float BurstTime = 0.35f;
    private const float FlightTime = 1f;
    private const float MaxStartDelay = 0.15f;
    private const float FlightLead = 0.15f;

    internal ITemplate coinTemplate = null!;
    internal int maxCoins = 1;
    internal Vector2 coinsRange;

    private Camera mainCamera = null!;

    protected override void OnActivated()
    {
        mainCamera = Camera.Main(World)!;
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
            var coin = World.Instantiate(coinTemplate, provider.FlyingGold);
            var rect = coin.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(start.X, start.Y);

            var startDelay = Random.Range(0f, MaxStartDelay);
            var t = coin.Transform;
            t.LocalScale = Vector3.Zero;
            t.TweenScale(Vector3.One, GrowTime).SetDelay(startDelay);

            var radius = Random.Range(coinsRange.X, coinsRange.Y);
            t.TweenLocalMove(t.LocalPosition + new Vector3(direction.X * radius, direction.Y * radius, 0f), BurstTime).SetDelay(startDelay);

            var pause = Random.Range(0.05f, 0.15f);
            t.TweenMove(new Vector3(goal.X, goal.Y, 0f), FlightTime)
                .SetDelay(startDelay + FlightLead + pause)
                .SetEase(Ease.InBack)
                .OnComplete(() => World.Destroy(coin));
        }
        SoundSystem.Instance.PlaySound(SoundType.CoinsSpawn);
    }
}
