using System.Numerics;
using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>An enemy camp on the battleground: reachable or not, and linked one way to the camps its clearing opens.</summary>
public class BattlegroundEnemySpot : EnemySquad
{
    private const float FlagGrowSeconds = 0.2f;

    internal bool isAvailable;
    internal UnlockableSpot[] unlockableSpots = [];

    // The camp's own banner, if it has one: it comes down as the army's flag goes up.
    internal GameObject? banner;

    public bool IsAvailable => isAvailable;

    /// <summary>The outgoing links, in authored order.</summary>
    public IReadOnlyList<UnlockableSpot> UnlockableSpots => unlockableSpots;

    public void SetAsUnavailable() => isAvailable = false;

    /// <summary>The label that shakes when a tap on this spot is refused.</summary>
    public virtual PowerText? RefusalLabel => Label;

    public override void DestroyDeadUnits()
    {
        base.DestroyDeadUnits();
        isAvailable = false;
        // May unlock the boss, so that the links below already see it open.
        Battleground.Instance.RemoveSpot(this);
        var flag = Instantiate(GameSettings.Instance.FlagPoint, Transform);
        flag.Transform.LocalScale = Vector3.Zero;
        flag.Transform.TweenScale(Vector3.One, FlagGrowSeconds);
        if (banner.IsAlive())
        {
            var struck = banner!;
            struck.Transform.TweenScale(Vector3.Zero, FlagGrowSeconds).OnComplete(() => struck.SetActive(false));
        }
        for (var i = 0; i < unlockableSpots.Length; i++) unlockableSpots[i].TryToUnlockSpot();
    }

    protected override Vector3 TextOffset() => GameSettings.Instance.BattlegroundPowerTextOffset;

    /// <summary>One outgoing link of a spot.</summary>
    public sealed class UnlockableSpot
    {
        internal BattlegroundEnemySpot spot = null!;

        public BattlegroundEnemySpot Spot => spot;

        /// <summary>Opens the linked spot unless it is locked; it never lifts a lock.</summary>
        public void TryToUnlockSpot()
        {
            if (!spot.IsLocked) spot.isAvailable = true;
        }
    }
}
