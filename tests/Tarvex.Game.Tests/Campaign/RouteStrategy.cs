using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.Tests.Campaign;

/// <summary>
/// A player who follows a fixed route of floors ("Floor 3") or spots ("east", a cleared one meaning a walk there)
/// and then plays on as the scripted player would. Each step must be open when its turn comes; the army's power
/// and the target's at each tap are kept, so a test can tell which battle decided the level.
/// </summary>
internal sealed class RouteStrategy(GameMode mode, params string[] route) : BotStrategy
{
    private readonly BotStrategy inner = mode == GameMode.Tower ? new TowerStrategy() : new BattlegroundStrategy();
    private int next;
    private (string Step, int Player, int Target)? aimed;

    public override GameMode Mode => mode;

    /// <summary>Each tap the game took: the step, the army's power and the target's power at that moment.</summary>
    public List<(string Step, int Player, int Target)> Taps { get; } = new();

    public override bool IsReadyForTap(World world)
    {
        var ready = inner.IsReadyForTap(world);
        // A press that the game took sets the army or the elevator moving: only then is the step done.
        if (!ready && aimed is { } tap)
        {
            Taps.Add(tap);
            aimed = null;
            next++;
        }
        return ready;
    }

    public override Collider? ChooseTarget(World world)
    {
        if (next >= route.Length) return inner.ChooseTarget(world);
        var step = route[next];
        var squad = mode == GameMode.Tower ? Floor(step) : Spot(step);
        aimed = (step, PlayerSquad.Instance.Power, squad.Power);
        return squad.GetComponentInChildren<SelectionArea>()?.GetComponent<Collider>();
    }

    private static EnemySquad Floor(string name)
    {
        foreach (var floor in Gameplay.Tower.Instance.Floors)
        {
            if (floor.Name != name) continue;
            Assert.False(floor.IsLocked, $"{name} is locked when the route reaches it");
            return floor;
        }
        throw new Xunit.Sdk.XunitException($"the tower has no standing floor named '{name}'");
    }

    private static EnemySquad Spot(string id)
    {
        foreach (var spot in Gameplay.Battleground.Instance.AllEnemiesSPots)
        {
            if (!spot.Name.EndsWith(" " + id, StringComparison.Ordinal)) continue;
            Assert.True(spot.IsAvailable && !spot.IsLocked, $"the spot '{id}' is not open when the route reaches it");
            return spot;
        }
        throw new Xunit.Sdk.XunitException($"the map has no spot '{id}'");
    }
}
