using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using Tarvex.System;

namespace Tarvex.Gameplay;

/// <summary>A missile that homes on a unit's mesh centre and cannot miss; it hits only a target still standing.</summary>
public class Projectile : Component
{
    // Squared world units: within this the projectile has arrived.
    private const float ArrivalDistanceSquared = 0.1f;

    internal float speed;
    internal ITemplate? impactTemplate;
    internal GameObject? trail;
    internal float trailDestroyDelay;
    internal SoundType impactSound;

    private Transform? flyTarget;
    private Unit? targetUnit;

    // PERF: scratch lists for detaching a trail, shared by every projectile (dozens fly each battle, all on the
    // main thread, and detaching calls back into nothing that detaches again).
    private static readonly List<ParticleSystem> ParticleScratch = new();
    private static readonly List<TrailRenderer> TrailScratch = new();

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
            World.Destroy(GameObject);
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
                var impact = World.Instantiate(impactTemplate, targetUnit.MeshCenter.Position, Quaternion.Identity);
                World.Destroy(impact, 2f);
            }
            if (trail != null) DetachTrail(trail);
            SoundSystem.Instance.PlaySound(impactSound);
        }
        World.Destroy(GameObject);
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
        World.Destroy(detached, trailDestroyDelay);
        trail = null;
    }
}
