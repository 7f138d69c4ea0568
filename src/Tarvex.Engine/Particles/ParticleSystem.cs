using System.Buffers;
using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Emits billboard particles on game time: a steady rate and timed bursts over a cycle of <see cref="Duration"/>
/// seconds. Stopping ends emission while the live particles finish their lives. Particles live in one buffer
/// for <see cref="MaxParticles"/>, taken from a shared pool and given back on removal, so running allocates
/// nothing and neither does a copy made after the first few.
/// </summary>
public sealed class ParticleSystem : Component, IReusable
{
    private const float Gravity = 9.81f;

    // Effects draw from their own stream, so how many sparks fly never changes what the battle's rules draw.
    private GameRandom Looks => World.EffectsRandom;

    // One a thread: worlds on other threads play their own effects at the same time.
    [ThreadStatic] private static List<ParticleSystem>? scratch;

    private static List<ParticleSystem> Scratch => scratch ??= new List<ParticleSystem>(16);

    // Bursts that fit one mask; a longer list spills into an array, which no effect needs so far.
    private const int MaskedBursts = 64;

    // PERF: pooled, so effects spawned all battle long reuse the buffers of those already gone. A pooled
    // buffer may be longer than asked for; capacity is the part in use.
    private Particle[] particles = Array.Empty<Particle>();
    private int capacity;

    // PERF: which bursts fired this cycle, without an array per copy.
    private ulong burstFiredMask;
    private bool[] burstFiredOverflow = Array.Empty<bool>();
    private int count;
    private float cycleTime;
    private float emitDebt;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    public FloatRange StartLifetime { get; set; } = new(5f);
    public FloatRange StartSpeed { get; set; } = new(5f);
    public FloatRange StartSize { get; set; } = new(1f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 down) acting on particles.</summary>
    public float GravityModifier { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Cone;

    /// <summary>The radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public FloatGradient SizeOverLifetime { get; set; } = FloatGradient.Constant(1f);
    public ColorGradient ColorOverLifetime { get; set; } = ColorGradient.Constant(Color.White);

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>The emission switch: while off, a playing system emits nothing.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until it has stopped emitting and its last particle has died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the system makes new particles (playing and not stopped).</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public new float Time => cycleTime;

    /// <summary>The live particles, for drawing; positions are in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Where a live particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        SimulationSpace == SimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    // PERF: a system that plays from the start takes its buffer with its copy, so a copy built ahead of a
    // battle costs that battle nothing when it first plays.
    internal int SceneIndex { get; set; } = -1;

    protected internal override void OnCreated()
    {
        RenderScene.For(World).Add(this);
        if (PlayOnAwake) EnsureCapacity();
        // PERF: the shared scratch is made with the first effects of a level, not at the first stop in a battle.
        Scratch.EnsureCapacity(16);
    }

    protected internal override void OnActivated()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    // A pooled copy comes back: nothing of its last use shows, and it starts again as a fresh copy would.
    void IReusable.OnReused()
    {
        count = 0;
        IsPlaying = false;
        IsEmitting = false;
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnRemoved()
    {
        RenderScene.For(World).Remove(this);
        count = 0;
        IsPlaying = false;
        IsEmitting = false;
        ReleaseBuffer();
    }

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        ForEachInChildren(ChildStep.Play);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        ForEachInChildren(clear ? ChildStep.StopAndClear : ChildStep.Stop);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            ClearSelf();
            return;
        }
        ForEachInChildren(ChildStep.Clear);
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (var i = 0; i < n && count < capacity; i++) Spawn();
    }

    // A step by name rather than a delegate: a lambda is made on its first use, which can be a trail let go in the
    // middle of a battle.
    private enum ChildStep : byte { Play, Stop, StopAndClear, Clear }

    private void ForEachInChildren(ChildStep step)
    {
        // Scratch reuse keeps play and stop from allocating; a world runs on one thread.
        var start = Scratch.Count;
        GameObject.GetComponentsInChildren(Scratch, includeInactive: false);
        if (Scratch.Count == start) Apply(this, step);
        for (var i = start; i < Scratch.Count; i++) Apply(Scratch[i], step);
        Scratch.RemoveRange(start, Scratch.Count - start);
    }

    private static void Apply(ParticleSystem system, ChildStep step)
    {
        switch (step)
        {
            case ChildStep.Play: system.PlaySelf(); break;
            case ChildStep.Stop: system.StopSelf(false); break;
            case ChildStep.StopAndClear: system.StopSelf(true); break;
            case ChildStep.Clear: system.ClearSelf(); break;
        }
    }

    private void PlaySelf()
    {
        if (IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        ResetBursts();
        EnsureCapacity();
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        if (clear) ClearSelf();
        if (count == 0) IsPlaying = false;
    }

    private void ClearSelf()
    {
        count = 0;
        if (!IsEmitting) IsPlaying = false;
    }

    protected internal override void Tick()
    {
        if (!IsPlaying && count == 0) return;
        var dt = DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (IsEmitting) EmitFor(dt);
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    private void Simulate(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f) g = Transform.InverseTransformDirection(g);
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the gap; order carries no meaning.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * sizeCurve.Evaluate(t);
            p.Color = StartColor * colorCurve.Evaluate(t);
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var end = cycleTime + dt;
        while (true)
        {
            var stepEnd = MathF.Min(end, duration);
            if (EmissionEnabled)
            {
                emitDebt += RateOverTime * (stepEnd - cycleTime);
                var whole = (int)emitDebt;
                emitDebt -= whole;
                Emit(whole);
                FireBursts(stepEnd);
            }
            cycleTime = stepEnd;
            if (end < duration) break;
            if (!Looping)
            {
                IsEmitting = false;
                break;
            }
            end -= duration;
            cycleTime = 0f;
            ResetBursts();
            if (end <= 0f) break;
        }
    }

    private void FireBursts(float upTo)
    {
        var bursts = Bursts;
        // The list may have been replaced since the cycle began; the spill array follows it.
        if (bursts.Length > MaskedBursts && burstFiredOverflow.Length != bursts.Length - MaskedBursts)
        {
            burstFiredOverflow = new bool[bursts.Length - MaskedBursts];
        }
        for (var i = 0; i < bursts.Length; i++)
        {
            if (BurstFired(i) || bursts[i].Time > upTo) continue;
            MarkBurstFired(i);
            Emit(bursts[i].Count);
        }
    }

    private bool BurstFired(int i) => i < MaskedBursts ? (burstFiredMask & (1UL << i)) != 0 : burstFiredOverflow[i - MaskedBursts];

    private void MarkBurstFired(int i)
    {
        if (i < MaskedBursts) burstFiredMask |= 1UL << i;
        else burstFiredOverflow[i - MaskedBursts] = true;
    }

    private void ResetBursts()
    {
        burstFiredMask = 0;
        Array.Clear(burstFiredOverflow);
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(MaxParticles, 0);
        if (capacity == max) return;
        count = Math.Min(count, max);
        if (particles.Length < max)
        {
            var next = ArrayPool<Particle>.Shared.Rent(max);
            Array.Copy(particles, next, count);
            ReleaseBuffer();
            particles = next;
        }
        capacity = max;
    }

    private void ReleaseBuffer()
    {
        if (particles.Length > 0) ArrayPool<Particle>.Shared.Return(particles);
        particles = Array.Empty<Particle>();
        capacity = 0;
    }

    private void Spawn()
    {
        SampleShape(out var pos, out var dir);
        var speed = StartSpeed.Draw(Looks);
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var size = StartSize.Draw(Looks);
        var life = MathF.Max(StartLifetime.Draw(Looks), 1e-3f);
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = life,
            StartSize = size,
            Size = size * SizeOverLifetime.Evaluate(0f),
            Color = StartColor * ColorOverLifetime.Evaluate(0f),
        };
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmissionShape.Sphere:
            {
                direction = RandomDirection();
                // The cube root spreads particles evenly through the volume rather than bunching at the centre.
                position = direction * (ShapeRadius * MathF.Cbrt(Looks.Range(0f, 1f)));
                break;
            }
            case EmissionShape.Box:
            {
                var h = BoxSize * 0.5f;
                position = new Vector3(Looks.Range(-h.X, h.X), Looks.Range(-h.Y, h.Y), Looks.Range(-h.Z, h.Z));
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                var phi = Looks.Range(0f, MathF.Tau);
                var r = ShapeRadius * MathF.Sqrt(Looks.Range(0f, 1f));
                position = new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0f);
                var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad);
                var cosT = Looks.Range(cosMax, 1f);
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                var psi = Looks.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(psi) * sinT, MathF.Sin(psi) * sinT, cosT);
                break;
            }
        }
    }

    private Vector3 RandomDirection()
    {
        var z = Looks.Range(-1f, 1f);
        var phi = Looks.Range(0f, MathF.Tau);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(phi) * s, MathF.Sin(phi) * s, z);
    }
}
