using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// Carries the player's squad (on the same object) up and down beside the tower. A ride to an open floor ends
/// with the bridge down and the battle, or at the boss with the quiz; the bridge lifts when the army revives.
/// </summary>
public sealed class Elevator : Singleton<Elevator>
{
    /// <summary>The tower material's value with the elevator at the bottom and at the top.</summary>
    public const float BottomTowerValue = -7f;
    public const float TopTowerValue = -28f;

    private const float BridgeSeconds = 1f;

    // PERF: resolved from their names once for the class; rides and bridge moves use the ids.
    internal static readonly int WorldPositionY = Material.PropertyToId("_WPosY");
    private static readonly int BridgeDrop = Animator.StringToHash("Drop");
    private static readonly int BridgeLift = Animator.StringToHash("Lift");

    internal float offsetForFloorStacking;
    internal Material? towerMaterial;
    internal float minElevatorHeight;
    internal float maxElevatorHeight = 1f;
    internal Animator bridgeAnimator = null!;
    internal ParticleSystem moveParticles = null!;

    private PlayerSquad playerSquad = null!;
    private bool movementIsLocked;
    private TowerFloor? targetFloor;

    // PERF: the ride's callbacks are made once, so a ride allocates only its tween.
    private Action? adjustTowerOpacity;
    private Action? rideComplete;
    private readonly List<PowerText> labels = new();

    /// <summary>True from the bridge drop until the bridge is lifted again: no ride starts meanwhile.</summary>
    public bool MovementIsLocked => movementIsLocked;

    /// <summary>The floor the elevator is bound for or stands at; it keeps its value after the floor is cleared.</summary>
    public TowerFloor? TargetFloor => targetFloor;

    public Material? TowerMaterial => towerMaterial;

    protected override void OnActivated()
    {
        playerSquad = GetComponent<PlayerSquad>()!;
        playerSquad.OnUnitsRevive.Add(StartLiftBridge, this);
        var p = Transform.Position;
        Transform.Position = new global::System.Numerics.Vector3(p.X, Tower.Instance.GetFirstFloorY + offsetForFloorStacking, p.Z);
        towerMaterial?.SetFloat(WorldPositionY, BottomTowerValue);
    }

    protected override void OnRemoved() => towerMaterial?.SetFloat(WorldPositionY, BottomTowerValue);

    /// <summary>Rides to the floor unless the bridge is down, the floor is locked or cleared, or it is already the target.</summary>
    public void TryToMoveToFloor(TowerFloor floor)
    {
        if (movementIsLocked || floor.IsCleared || floor.IsLocked || floor == targetFloor) return;
        targetFloor = floor;
        // A killed ride must never drop its bridge, so its completion is not run.
        World.Tweens.Kill(Transform);
        moveParticles.Play(true);
        var platformY = floor.Platform.Position.Y;
        var duration = MathF.Abs(Transform.Position.Y - platformY) / GameSettings.Instance.ElevatorSpeed;
        SoundSystem.Instance.PlayTowerMoveSound();
        adjustTowerOpacity ??= AdjustTowerOpacity;
        rideComplete ??= OnRideComplete;
        World.Tweens.MoveY(Transform, platformY + offsetForFloorStacking, duration)
            .SetEase(Ease.InOutSine)
            .OnUpdate(adjustTowerOpacity)
            .OnComplete(rideComplete);
    }

    private void OnRideComplete()
    {
        moveParticles.Stop(true);
        StartRoutine(DropBridge());
        SoundSystem.Instance.StopPlayTowerMoveSound();
    }

    private IEnumerator<Wait> DropBridge()
    {
        movementIsLocked = true;
        bridgeAnimator.SetTrigger(BridgeDrop);
        CameraController.Instance.SwitchGameCamera(false);
        SwitchLabels(false);
        SoundSystem.Instance.PlaySound(SoundType.BridgeDrop);
        yield return Wait.Seconds(BridgeSeconds);
        StartBattle();
    }

    private void StartBattle()
    {
        var battle = BattleController.Instance;
        if (targetFloor is BossFloor boss)
        {
            boss.ShowTask();
            battle.IsLastEnemySquad = true;
            return;
        }
        battle.IsLastEnemySquad = Tower.Instance.IsLastFloor;
        battle.StartBattle(targetFloor!);
    }

    private void StartLiftBridge() => StartRoutine(LiftBridge());

    private IEnumerator<Wait> LiftBridge()
    {
        bridgeAnimator.SetTrigger(BridgeLift);
        yield return Wait.Seconds(BridgeSeconds);
        GetReadyForAction();
    }

    private void GetReadyForAction()
    {
        SwitchLabels(true);
        movementIsLocked = false;
    }

    private void SwitchLabels(bool visible)
    {
        // Only labels on active objects: the hidden power labels of locked floors stay as they are.
        labels.Clear();
        World.FindAll(labels);
        for (var i = 0; i < labels.Count; i++) labels[i].SwitchVisibility(visible);
        labels.Clear();
    }

    private void AdjustTowerOpacity()
    {
        if (towerMaterial == null) return;
        var t = MathUtil.Clamp01((Transform.LocalPosition.Y - minElevatorHeight) / (maxElevatorHeight - minElevatorHeight));
        towerMaterial.SetFloat(WorldPositionY, BottomTowerValue + (TopTowerValue - BottomTowerValue) * t);
    }
}
