using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using Tarvex.System;

namespace Tarvex.Gameplay;

/// <summary>A missile that homes on a unit's mesh centre and cannot miss; it hits only a target still standing.</summary>
public class Projectile : Component, IReusable
{
    // Squared world units: within this the projectile has arrived.
    private const float ArrivalDistanceSquared = 0.1f;

    // A hit effect outlives its projectile (flight and fading trail, about a second), so two cover one projectile.
    private const int ImpactsPerProjectile = 2;

    internal float speed;
    internal ITemplate? impactTemplate;
    internal GameObject? trail;
    internal float trailDestroyDelay;
    internal SoundType impactSound;

    private Transform? flyTarget;
    private Unit? targetUnit;

    // A pooled projectile keeps its detached trail to take back when it flies again.
    private GameObject? detachedTrail;
    private Vector3 trailLocalPosition;
    private Quaternion trailLocalRotation = Quaternion.Identity;

    // PERF: scratch lists for detaching a trail, shared by every projectile of a thread's worlds (dozens fly each
    // battle, and detaching calls back into nothing that detaches again).
    [ThreadStatic] private static List<ParticleSystem>? particleScratch;
    [ThreadStatic] private static List<TrailRenderer>? trailScratch;

    private static List<ParticleSystem> ParticleScratch => particleScratch ??= new List<ParticleSystem>(8);
    private static List<TrailRenderer> TrailScratch => trailScratch ??= new List<TrailRenderer>(8);

    protected override void OnCreated()
    {
        // PERF: the shared lists are made with the level's first projectile, not at the first trail let go in a battle.
        ParticleScratch.EnsureCapacity(8);
        TrailScratch.EnsureCapacity(8);
        // PERF: a pooled projectile brings copies of its hit effect along, so its hits build nothing.
        if (impactTemplate != null && World.Pool.Owns(GameObject)) World.Pool.Prebuild(impactTemplate, ImpactsPerProjectile);
        if (trail == null) return;
        trailLocalPosition = trail.Transform.LocalPosition;
        trailLocalRotation = trail.Transform.LocalRotation;
    }

    public void SetTarget(Transform? targetTransform, Unit? unit)
    {
        flyTarget = targetTransform;
        targetUnit = unit;
        if (!flyTarget.IsAlive())
        {
            // Nothing to face: the projectile removes itself on its next frame.
            Log.Error("Нет цели для полёта снаряда.");
            return;
        }
        Transform.LookAt(flyTarget!.Position);
    }

    protected override void Tick()
    {
        if (!flyTarget.IsAlive())
        {
            Retire();
            return;
        }
        var goal = flyTarget!.Position;
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, goal) > ArrivalDistanceSquared)
        {
            Transform.Position = MathUtil.MoveTowards(position, goal, speed * DeltaTime);
            Transform.LookAt(goal);
            return;
        }
        if (targetUnit.IsAlive() && !targetUnit!.IsDead)
        {
            targetUnit.TakeHit();
            if (impactTemplate != null)
            {
                var impact = World.Pool.Spawn(impactTemplate, targetUnit.MeshCenter.Position, Quaternion.Identity);
                World.Pool.Release(impact, Unit.ImpactSeconds);
            }
            if (trail != null) DetachTrail(trail);
            SoundSystem.Instance.PlaySound(impactSound, Transform.Position);
        }
        Retire();
    }

    /// <summary>
    /// Gone from the battle. A pooled projectile hides now and goes back to its pool once its detached trail has
    /// faded, so it never flies again while that trail is still on screen.
    /// </summary>
    private void Retire()
    {
        if (!World.Pool.Owns(GameObject))
        {
            World.Destroy(GameObject);
            return;
        }
        GameObject.SetActive(false);
        World.Pool.Release(GameObject, detachedTrail != null ? trailDestroyDelay : 0f);
    }

    void IReusable.OnReused()
    {
        flyTarget = null;
        targetUnit = null;
        if (detachedTrail == null) return;
        var back = detachedTrail;
        detachedTrail = null;
        // The scene may have gone with it; then this projectile flies on without one.
        if (!back.IsAlive()) return;
        back.Transform.SetParent(Transform, worldPositionStays: false);
        back.Transform.LocalPosition = trailLocalPosition;
        back.Transform.LocalRotation = trailLocalRotation;
        // Back under the projectile, the trail's parts start over with the rest of the copy.
        trail = back;
    }

    /// <summary>The trail stays where it is, stops emitting and lets its particles fade before it goes.</summary>
    private void DetachTrail(GameObject detached)
    {
        detached.Transform.SetParent(null, worldPositionStays: true);
        ParticleScratch.Clear();
        detached.GetComponentsInChildren(ParticleScratch, includeInactive: false);
        for (var i = 0; i < ParticleScratch.Count; i++) ParticleScratch[i].Stop(withChildren: true);
        TrailScratch.Clear();
        detached.GetComponentsInChildren(TrailScratch, includeInactive: false);
        for (var i = 0; i < TrailScratch.Count; i++) TrailScratch[i].Emitting = false;
        // Dropping the references keeps a finished world's components from living on in the shared lists.
        ParticleScratch.Clear();
        TrailScratch.Clear();
        trail = null;
        if (World.Pool.Owns(GameObject)) detachedTrail = detached;
        else World.Destroy(detached, trailDestroyDelay);
    }
}
