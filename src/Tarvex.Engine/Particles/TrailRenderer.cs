using System.Buffers;
using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Records where its object has been, on game time: a point every <see cref="MinVertexDistance"/> of travel,
/// each narrowing and fading from its start to its end look over <see cref="Time"/> seconds and then vanishing.
/// </summary>
public sealed class TrailRenderer : Component, IReusable
{
    // PERF: pooled like particle buffers, so a trail on every projectile costs no allocation once warm; a pooled
    // buffer may be longer than asked for, and capacity is the part in use.
    private TrailPoint[] points = Array.Empty<TrailPoint>();
    private int capacity;
    private int first;
    private int end;
    private bool emittingAtStart = true;

    /// <summary>How long a point lives, in seconds.</summary>
    public new float Time { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }

    /// <summary>The colour of a point from its birth (0) to its end (1).</summary>
    public ColorGradient Color { get; set; } = new(Engine.Color.White, Engine.Color.White.WithAlpha(0f));

    /// <summary>While off, no new points are recorded; those already there fade out as usual.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The travel, in world units, between two recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Room for points; when full, the oldest point gives way.</summary>
    public int MaxPoints { get; set; } = 256;

    public int PointCount => end - first;

    /// <summary>The live points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => new(points, first, end - first);

    /// <summary>Removes every point at once.</summary>
    public void Clear()
    {
        first = 0;
        end = 0;
    }

    internal int SceneIndex { get; set; } = -1;

    protected internal override void OnCreated()
    {
        RenderScene.For(World).Add(this);
        emittingAtStart = Emitting;
        // PERF: a trail that draws from the start takes its buffer with its copy, not with its first point, so a
        // copy built ahead of a battle costs that battle nothing.
        if (Emitting) EnsureCapacity();
    }

    protected internal override void OnActivated()
    {
        if (Emitting) Record(Transform.Position);
    }

    // A pooled copy comes back: its old line is gone and it draws from where it now stands, as it was built to.
    void IReusable.OnReused()
    {
        Clear();
        Emitting = emittingAtStart;
        if (Emitting) Record(Transform.Position);
    }

    protected internal override void OnRemoved()
    {
        RenderScene.For(World).Remove(this);
        Clear();
        if (points.Length > 0) ArrayPool<TrailPoint>.Shared.Return(points);
        points = Array.Empty<TrailPoint>();
        capacity = 0;
    }

    protected internal override void Tick()
    {
        var dt = DeltaTime;
        if (dt > 0f) Age(dt);
        if (!Emitting) return;
        var here = Transform.Position;
        if (end == first || Vector3.DistanceSquared(points[end - 1].Position, here) >= MinVertexDistance * MinVertexDistance)
        {
            Record(here);
        }
    }

    private void Age(float dt)
    {
        var life = MathF.Max(Time, 1e-4f);
        // Points are born in order, so the expired ones are always at the front.
        while (first < end && points[first].Age + dt >= life) first++;
        for (var i = first; i < end; i++)
        {
            ref var p = ref points[i];
            p.Age += dt;
            var t = p.Age / life;
            p.Width = MathUtil.LerpUnclamped(StartWidth, EndWidth, t);
            p.Color = Color.Evaluate(t);
        }
        if (first == end) Clear();
    }

    private void Record(Vector3 position)
    {
        EnsureCapacity();
        if (end == capacity)
        {
            // Slide the live points to the front; if the trail is full, the oldest one goes.
            if (first == 0) first = 1;
            var live = end - first;
            Array.Copy(points, first, points, 0, live);
            first = 0;
            end = live;
        }
        points[end++] = new TrailPoint { Position = position, Age = 0f, Width = StartWidth, Color = Color.Evaluate(0f) };
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(MaxPoints, 1);
        if (capacity == max) return;
        var keep = Math.Min(end - first, max);
        if (points.Length < max)
        {
            var next = ArrayPool<TrailPoint>.Shared.Rent(max);
            Array.Copy(points, end - keep, next, 0, keep);
            if (points.Length > 0) ArrayPool<TrailPoint>.Shared.Return(points);
            points = next;
        }
        else
        {
            Array.Copy(points, end - keep, points, 0, keep);
        }
        first = 0;
        end = keep;
        capacity = max;
    }
}
