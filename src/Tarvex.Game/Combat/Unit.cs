using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.Gameplay.Units;

/// <summary>
/// One fighter of a squad: picks the nearest standing enemy, walks to it, attacks on its cooldown and strikes
/// when the attack animation reaches its blow (the animation calls <see cref="Hit"/>).
/// </summary>
public abstract class Unit : Component
{
    private const float TurnSpeed = 10f;

    internal int health = 1;
    internal float attackRange;
    internal float attackCooldown;
    internal Transform meshCenter = null!;
    internal ITemplate? impactTemplate;
    internal ITemplate? projectileTemplate;
    internal Transform projectileSpawnPlace = null!;
    internal SoundType projectileLaunchSound;

    internal CapsuleCollider selfCollider = null!;
    internal Unit? target;
    internal Squad squad = null!;

    // The units that have this one as their target, chained through themselves, so a death clears every attacker's
    // target without a listener list per unit: a list would need room for the whole hostile squad in each unit.
    private Unit? firstAttacker;
    private Unit? nextAttacker;
    private Unit? previousAttacker;

    // The unit whose chain this one is in: its target, until that falls or this one lets go.
    private Unit? attacked;

    public GameEvent OnUnitDeath { get; } = new();

    public bool IsDead { get; protected set; }

    public Transform MeshCenter => meshCenter;

    protected internal float Cooldown { get; protected set; }

    protected internal bool IsInCombat { get; protected set; }

    protected internal bool IsImmortal { get; protected set; }

    protected UnitAnimator UnitAnimator { get; private set; } = null!;

    protected NavAgent Agent { get; private set; } = null!;

    protected override void OnCreated()
    {
        Agent = GetComponent<NavAgent>()!;
        Agent.Enabled = false;
        Agent.StoppingDistance = attackRange * 0.5f;
        selfCollider = GetComponent<CapsuleCollider>()!;
        selfCollider.IsTrigger = true;
        UnitAnimator = GetComponent<UnitAnimator>()!;
        squad = GetComponentInParent<Squad>()!;
        // PERF: the few listeners of the level (the hero's own, the round record's) never grow the list in a battle.
        OnUnitDeath.EnsureCapacity(DeathListenerCapacity);
    }

    private const int DeathListenerCapacity = 4;

    // Seconds a hit effect, of a blow or of a projectile, stays before it goes; a projectile and its trail are gone sooner.
    internal const float ImpactSeconds = 2f;

    // PERF: enough pooled copies for this unit's blows still on screen at once (one blow per cooldown, each seen
    // for up to ImpactSeconds), built with the level so that a battle builds none.
    protected override void OnActivated()
    {
        var copies = Math.Clamp((int)MathF.Ceiling(ImpactSeconds / MathF.Max(attackCooldown, 0.5f)), 1, 4);
        if (projectileTemplate != null) World.Pool.Prebuild(projectileTemplate, copies);
        else if (impactTemplate != null) World.Pool.Prebuild(impactTemplate, copies);
    }

    public void Activate()
    {
        IsInCombat = true;
        Agent.Enabled = true;
    }

    public void StopCombat()
    {
        IsInCombat = false;
        Agent.Enabled = false;
    }

    public void SetAsImmortal() => IsImmortal = true;

    protected override void Tick()
    {
        if (!IsInCombat || IsDead) return;
        if (Cooldown > 0) Cooldown = MathF.Max(Cooldown - DeltaTime, 0);
        if (target.IsAlive())
        {
            Agent.IsStopped = false;
            Approach(target!);
        }
        else
        {
            Agent.IsStopped = true;
            if (Cooldown <= 0) SearchTarget();
        }
    }

    private void SearchTarget()
    {
        var candidates = squad.HostileSquad!.Units;
        if (candidates.Count == 0) return;
        var position = Transform.Position;
        Unit? nearest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var d = Vector3.DistanceSquared(candidates[i].Transform.Position, position);
            // Strictly nearer only: on a tie the earlier unit of the list keeps the place.
            if (d < best)
            {
                best = d;
                nearest = candidates[i];
            }
        }
        target = nearest!;
        Attack(target);
    }

    private void Attack(Unit victim)
    {
        LetGo();
        attacked = victim;
        nextAttacker = victim.firstAttacker;
        if (nextAttacker != null) nextAttacker.previousAttacker = this;
        victim.firstAttacker = this;
    }

    // Leaves the chain of the unit this one attacked, if it is in one.
    private void LetGo()
    {
        var victim = attacked;
        if (victim == null) return;
        if (previousAttacker != null) previousAttacker.nextAttacker = nextAttacker;
        else victim.firstAttacker = nextAttacker;
        if (nextAttacker != null) nextAttacker.previousAttacker = previousAttacker;
        attacked = null;
        nextAttacker = null;
        previousAttacker = null;
    }

    // Every unit that targeted this one loses its target; a destroyed one is only let go.
    private void ReleaseAttackers()
    {
        while (firstAttacker != null)
        {
            var attacker = firstAttacker;
            attacker.LetGo();
            if (!attacker.IsDestroyed) attacker.ClearTarget();
        }
    }

    protected override void OnRemoved()
    {
        LetGo();
        while (firstAttacker != null) firstAttacker.LetGo();
    }

    private void Approach(Unit current)
    {
        var targetPosition = current.Transform.Position;
        var distance = Vector3.Distance(Transform.Position, targetPosition);
        if (distance <= attackRange)
        {
            TurnTowards(targetPosition);
            Agent.IsStopped = true;
            if (Cooldown <= 0)
            {
                UnitAnimator.PlayAttackAnimation();
                Cooldown = attackCooldown;
            }
        }
        else if (Cooldown <= 0)
        {
            // While the cooldown runs the agent keeps walking to the position it was last given.
            Agent.SetDestination(targetPosition);
        }
    }

    private void TurnTowards(Vector3 point)
    {
        var position = Transform.Position;
        point.Y = position.Y;
        var direction = point - position;
        if (direction.LengthSquared() < 1e-12f) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, MathUtil.Clamp01(DeltaTime * TurnSpeed));
    }

    /// <summary>The blow, at the strike moment of the attack animation: a melee hit or a launched projectile.</summary>
    public void Hit()
    {
        var victim = target;
        if (!victim.IsAlive() || IsDead) return;
        if (projectileTemplate != null)
        {
            var projectile = World.Pool.Spawn(projectileTemplate, projectileSpawnPlace.Position, projectileSpawnPlace.Rotation);
            projectile.GetComponent<Projectile>()!.SetTarget(victim!.MeshCenter, victim);
            SoundSystem.Instance.PlaySound(projectileLaunchSound, projectileSpawnPlace.Position);
            return;
        }
        if (impactTemplate != null)
        {
            var impact = World.Pool.Spawn(impactTemplate, victim!.meshCenter.Position, Quaternion.Identity);
            World.Pool.Release(impact, ImpactSeconds);
        }
        victim!.ReceiveHit();
        SoundSystem.Instance.PlaySound(SoundType.MeleeHit, victim.meshCenter.Position);
    }

    /// <summary>One hit from an arriving projectile.</summary>
    public void TakeHit() => ReceiveHit();

    private void ReceiveHit()
    {
        if (IsImmortal) return;
        health -= 1;
        if (health <= 0) Die();
    }

    private void Die()
    {
        // A unit dies once per life; a second death would count it out of its squad twice.
        if (IsDead) return;
        IsDead = true;
        UnitAnimator.PlayDeathAnimation();
        // When this was the squad's last unit the battle ends inside this call.
        squad.RemoveUnit(this);
        Agent.Enabled = false;
        OnUnitDeath.Raise();
        ReleaseAttackers();
    }

    protected void ClearTarget()
    {
        LetGo();
        target = null;
    }

    protected void SetHealth(int newHealthValue) => health = newHealthValue;
}
