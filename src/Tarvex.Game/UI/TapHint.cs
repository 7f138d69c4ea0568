using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Gameplay.UI;

/// <summary>
/// The first level's hint: the hand glides over the first open enemy squad that the army can beat and taps at
/// it until the player taps a target the game takes (the elevator sets off, the army marches), then fades out
/// and leaves. A tap that changes nothing (empty ground, a locked floor) leaves the hand where it is. On any
/// later level it leaves at once.
/// </summary>
public sealed class TapHint : HandPointer
{
    internal float tapInterval = 1.1f;

    // PERF: the squads are gathered once; the target is re-chosen every frame without allocating.
    private readonly List<EnemySquad> squads = new();
    private Camera? camera;
    private bool shown;
    private bool dismissed;
    private float sinceTap;

    /// <summary>The squad the hand points at now, if any.</summary>
    internal EnemySquad? Target { get; private set; }

    internal bool Dismissed => dismissed;

    protected override void OnActivated()
    {
        if (SavestateHolder.GetIntKey(SavestateType.Level) != 0)
        {
            dismissed = true;
            Destroy(GameObject);
            return;
        }
        base.OnActivated();
        World.FindAll(squads, includeInactive: true);
    }

    protected override void Tick()
    {
        if (dismissed) return;
        Target = FirstOpenSquad();
        base.Tick();
        KeepClearOfTheBanner();
    }

    private bool pointsDown;

    // The hand hangs below its fingertip; where that would put it under the banner it turns round about the
    // fingertip and points down from above instead, so all of it shows.
    private void KeepClearOfTheBanner()
    {
        if (holder == null) return;
        var free = InterfaceArea.For(World).Free;
        var tip = PointerScreenPosition().Y;
        var height = holder.WorldRect.Height;
        var down = tip - height < free.Y ? true : tip - height > free.Y + height * 0.2f ? false : pointsDown;
        if (down == pointsDown) return;
        pointsDown = down;
        holder.Transform.LocalRotation = down ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
    }

    /// <summary>Whether the hand points down from above its target (there is no room for it below).</summary>
    internal bool PointsDown => pointsDown;

    protected override Vector2 PointerScreenPosition()
    {
        if (!camera.IsAlive()) camera = Camera.Main(World);
        if (Target == null || !camera.IsAlive()) return new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        var p = camera!.WorldToScreenPoint(AimPoint(Target));
        return new Vector2(p.X, p.Y);
    }

    protected override bool PressedThisFrame()
    {
        sinceTap += DeltaTime;
        if (sinceTap < tapInterval) return false;
        sinceTap = 0;
        return true;
    }

    protected override bool ToggleThisFrame()
    {
        if (!shown && Target != null)
        {
            shown = true;
            return true;
        }
        if (!shown || !PlayerActed()) return false;
        // The player's first taken tap: the hand has done its job.
        dismissed = true;
        Destroy(GameObject, fadeOutTime + 0.05f);
        return true;
    }

    /// <summary>True once a tap of the player's has set the army going: a ride or a march, or a battle begun.</summary>
    private static bool PlayerActed()
    {
        if (Elevator.Exists && Elevator.Instance.TargetFloor != null) return true;
        var player = PlayerSquad.Instance;
        if (!player.IsAlive()) return false;
        if (player is BattlegroundPlayerSpot spot && !spot.CanMove) return true;
        return player.HostileSquad != null;
    }

    /// <summary>The first open squad that the army can beat (a tie goes to the player), else the first open one.</summary>
    private EnemySquad? FirstOpenSquad()
    {
        var player = PlayerSquad.Instance;
        var power = player.IsAlive() ? player.Power : int.MaxValue;
        EnemySquad? open = null;
        for (var i = 0; i < squads.Count; i++)
        {
            var s = squads[i];
            if (!s.IsAlive() || !s.GameObject.ActiveInHierarchy || s.IsLocked || s.IsCleared) continue;
            if (s.Power <= power) return s;
            open ??= s;
        }
        return open;
    }

    /// <summary>The middle of the squad's standing units: where a tap on it lands best.</summary>
    private static Vector3 AimPoint(EnemySquad squad)
    {
        var units = squad.Units;
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (!u.IsAlive() || !u.GameObject.ActiveInHierarchy) continue;
            sum += u.Transform.Position;
            n++;
        }
        return n > 0 ? sum / n : squad.Transform.Position;
    }
}
