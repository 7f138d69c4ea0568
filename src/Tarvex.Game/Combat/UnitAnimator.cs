using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay.Units;

/// <summary>
/// Drives a unit's state machine: run from ground speed (height changes never count), random attack and
/// death variants, a random idle offset, and the return to idle at revival.
/// </summary>
public class UnitAnimator : Component
{
    // PERF: parameter ids, resolved once for the class.
    private static readonly int IsRunningId = Animator.StringToHash("IsRunning");
    private static readonly int AttackId = Animator.StringToHash("Attack");
    private static readonly int DeathId = Animator.StringToHash("Death");
    private static readonly int AttackVariantId = Animator.StringToHash("AttackVariant");
    private static readonly int DeathVariantId = Animator.StringToHash("DeathVariant");
    private static readonly int IdleOffsetId = Animator.StringToHash("IdleOffset");
    private static readonly int IdleId = Animator.StringToHash("Idle");

    internal Animator animatorComponent = null!;
    internal float speedToStartRunning;

    private Vector3 lastFramePosition;

    protected override void OnCreated()
    {
        animatorComponent.SetFloat(IdleOffsetId, Random.Range(0f, 1f));
    }

    protected override void OnActivated()
    {
        lastFramePosition = GroundPosition();
    }

    protected override void Tick()
    {
        // A frame without time tells nothing about speed.
        var dt = DeltaTime;
        if (dt <= 0) return;
        var p = GroundPosition();
        var speed = Vector3.Distance(lastFramePosition, p) / dt;
        animatorComponent.SetBool(IsRunningId, speed >= speedToStartRunning);
        lastFramePosition = p;
    }

    public void PlayAttackAnimation()
    {
        animatorComponent.SetInteger(AttackVariantId, Random.Range(1, 3));
        animatorComponent.SetTrigger(AttackId);
    }

    public void PlayDeathAnimation()
    {
        // Drop an attack the state machine has not taken up yet.
        animatorComponent.ResetTrigger(AttackId);
        animatorComponent.SetInteger(DeathVariantId, Random.Range(1, 3));
        animatorComponent.SetTrigger(DeathId);
    }

    public void PlayIdleAnimation()
    {
        // The jump back to the formation spot must not read as running.
        lastFramePosition = GroundPosition();
        animatorComponent.SetTrigger(IdleId);
    }

    private Vector3 GroundPosition()
    {
        var p = Transform.Position;
        p.Y = 0;
        return p;
    }
}
