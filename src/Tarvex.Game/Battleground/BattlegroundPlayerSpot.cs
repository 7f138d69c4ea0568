using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>
/// The player's army on the battleground. It shows an arrow to each spot it can go to; a tap on one starts a
/// battle there, opens the boss quiz, or (on a cleared spot) marches the army over without a fight. A move
/// relocates the squad's root at once while the units stay put in the world and then run to their places.
/// </summary>
// After the map and every spot have activated: the first arrows read the spots' availability and locks.
[ExecutionOrder(10)]
public class BattlegroundPlayerSpot : PlayerSquad
{
    /// <summary>Seconds of the march onto a cleared spot.</summary>
    public const float MarchToClearedSpotTime = 1.3f;

    /// <summary>Seconds of the run onto a conquered spot after a won battle.</summary>
    public const float MoveAfterBattleTime = 0.75f;

    /// <summary>Seconds after a tap on a cleared spot until the spots linked from it open.</summary>
    public const float ClearedSpotArrivalDelay = 1.6f;

    internal Transform pathsParent = null!;
    internal ITemplate directionTemplate = null!;

    private Vector3 targetSpotPosition;
    private bool canMove = true;
    private readonly List<GameObject> activeDirections = new();

    // PERF: scratch lists reused by every move and fade.
    private readonly List<Unit> unitScratch = new();
    private readonly List<Vector3> positionScratch = new();
    private readonly List<PowerText> labelScratch = new();

    /// <summary>True while the player may choose the next spot.</summary>
    public bool CanMove => canMove;

    /// <summary>The arrows now shown, one per spot the army can go to.</summary>
    public IReadOnlyList<GameObject> ActiveDirections => activeDirections;

    protected override void OnActivated()
    {
        base.OnActivated();
        // PERF: the labels of the level are there by now (the spots come first); the list keeps room for them all.
        World.FindAll(labelScratch, includeInactive: true);
        labelScratch.Clear();
        OnUnitsRevive.Add(MoveToClearedSpot, this);
        ShowAvailableDirections();
        // From now on the target is placed explicitly before each battle, so the squad's jumps must not carry it.
        FightCameraTarget.SetParent(null, worldPositionStays: true);
    }

    protected override Vector3 TextOffset() => GameSettings.Instance.BattlegroundPlayerPowerTextOffset;

    /// <summary>The tap on a spot: a battle, the boss quiz, or a march to a cleared spot. Ignored at the wrong moment.</summary>
    public void TryToAttackSpot(BattlegroundEnemySpot enemySpot)
    {
        if (!canMove) return;
        if (!enemySpot.IsAvailable || enemySpot.IsLocked)
        {
            // Out of reach or locked: the camp shakes its label and nothing moves.
            Refusal.Refuse(enemySpot.RefusalLabel);
            return;
        }
        canMove = false;
        targetSpotPosition = enemySpot.Transform.Position;
        DestroyDirections();
        if (enemySpot.IsCleared)
        {
            MoveToPositionTime = MarchToClearedSpotTime;
            StartRoutine(MoveToEmptySpot(enemySpot));
            return;
        }
        MoveToPositionTime = MoveAfterBattleTime;
        var battles = BattleController.Instance;
        if (enemySpot is BossSpot boss)
        {
            battles.IsLastEnemySquad = true;
            boss.ShowTask();
        }
        else
        {
            battles.IsLastEnemySquad = Battleground.Instance.EnemiesSpots.Count == 1;
            battles.StartBattle(enemySpot);
        }
        SwitchLabels(false);
        FightCameraTarget.Position = (targetSpotPosition + Transform.Position) * 0.5f;
        CameraController.Instance.SwitchGameCamera(false);
    }

    private IEnumerator<Wait> MoveToEmptySpot(BattlegroundEnemySpot enemySpot)
    {
        Battleground.Instance.ResetAvailableSpots();
        SendUnitsToTheirSpot();
        yield return Wait.Seconds(ClearedSpotArrivalDelay);
        var links = enemySpot.UnlockableSpots;
        for (var i = 0; i < links.Count; i++) links[i].TryToUnlockSpot();
        MoveToClearedSpot();
    }

    private void MoveToClearedSpot()
    {
        canMove = true;
        ShowAvailableDirections();
        SwitchLabels(true);
    }

    private void ShowAvailableDirections()
    {
        var spots = Battleground.Instance.AllEnemiesSPots;
        for (var i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot.IsAvailable || spot.IsLocked) continue;
            var arrow = Instantiate(directionTemplate, pathsParent);
            arrow.Transform.LookAt(spot.Transform.Position, Vector3.UnitY);
            activeDirections.Add(arrow);
        }
    }

    private void DestroyDirections()
    {
        for (var i = activeDirections.Count - 1; i >= 0; i--)
        {
            Destroy(activeDirections[i]);
            activeDirections.RemoveAt(i);
        }
    }

    /// <summary>The root jumps to the target spot; the units keep their world places and then run to formation.</summary>
    protected override void SendUnitsToTheirSpot()
    {
        unitScratch.Clear();
        positionScratch.Clear();
        UnitsParent.GameObject.GetComponentsInChildren(unitScratch, includeInactive: false);
        for (var i = 0; i < unitScratch.Count; i++) positionScratch.Add(unitScratch[i].Transform.Position);
        Transform.Position = targetSpotPosition;
        for (var i = 0; i < unitScratch.Count; i++) unitScratch[i].Transform.Position = positionScratch[i];
        unitScratch.Clear();
        base.SendUnitsToTheirSpot();
    }

    // Power labels and lock labels alike: every live label in the scene.
    private void SwitchLabels(bool isVisible)
    {
        labelScratch.Clear();
        World.FindAll(labelScratch);
        for (var i = 0; i < labelScratch.Count; i++) labelScratch[i].SwitchVisibility(isVisible);
        labelScratch.Clear();
    }
}
