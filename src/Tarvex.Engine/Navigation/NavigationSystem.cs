using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Moves every navigation agent of a world in one pass, in the frame's late step (after tweens, so agents are
/// carried by surfaces that tweens moved, and before the camera). Agents steer straight at their destination,
/// brake to stop at the stopping distance, and keep apart: separation steering while they walk, then a few
/// rounds of pushing overlapping pairs apart. Neighbours come from a uniform grid in world XZ.
/// </summary>
public sealed class NavigationSystem : ILateSystem
{
    /// <summary>Agents whose heights differ by more than this ignore each other (surfaces stacked one above another).</summary>
    public const float HeightBand = 1.5f;

    private const float GoldenAngle = 2.39996323f;

    private readonly List<NavAgent> agents = new();
    private readonly List<NavSurface> surfaces = new();

    // PERF: per-step scratch, grown to the largest crowd seen and reused; the step allocates nothing.
    private Slot[] slots = new Slot[64];
    private int[] cellOf = new int[64];
    private int[] sorted = new int[64];
    private int[] bucketStart = new int[129];
    private int[] bucketCursor = new int[128];
    private int bucketMask = 127;
    private float cellSize = 1f;
    private int count;

    private NavigationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Runs first among the late systems, so the camera sees where agents ended up.</summary>
    public int Order => -1000;

    /// <summary>Extra clearance beyond the two radii at which walking agents begin to steer apart.</summary>
    public float AvoidanceMargin { get; set; } = 0.3f;

    /// <summary>Rounds of pushing overlapping agents apart per step.</summary>
    public int SeparationIterations { get; set; } = 3;

    public IReadOnlyList<NavAgent> Agents => agents;
    public IReadOnlyList<NavSurface> Surfaces => surfaces;

    /// <summary>The world's navigation system, made on first use.</summary>
    public static NavigationSystem Get(World world) => world.GetService(static w => new NavigationSystem(w));

    internal void Register(NavAgent agent)
    {
        agents.Add(agent);
        // PERF: the scratch grows as agents are made (with a level), not in the frame a battle wakes them.
        if (slots.Length < agents.Count) GrowSlots(agents.Count);
        GrowBuckets(agents.Count * 2);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    internal void Register(NavSurface surface) => surfaces.Add(surface);

    internal void Unregister(NavSurface surface) => surfaces.Remove(surface);

    public void LateUpdate(World world) => Step(world.Clock.DeltaTime);

    /// <summary>Advances every enabled agent by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        CaptureSurfaces();
        Gather();
        if (count == 0) return;
        BuildGrid();
        for (var i = 0; i < count; i++) Steer(i, dt);
        for (var iter = 0; iter < SeparationIterations; iter++)
        {
            BuildGrid();
            if (!Separate()) break;
        }
        for (var i = 0; i < count; i++) Commit(i, dt);
        // Drop references so destroyed agents are not kept alive by the scratch array.
        for (var i = 0; i < count; i++) slots[i].Agent = null!;
    }

    internal void CaptureSurfaces()
    {
        for (var s = 0; s < surfaces.Count; s++)
        {
            if (surfaces[s].IsActiveAndEnabled) surfaces[s].Capture();
        }
    }

    /// <summary>Finds the agent's surface from where it stands; surfaces must be captured.</summary>
    internal void ResolveSurface(NavAgent agent) => agent.AssignSurface(FindSurfaceFor(agent.Transform.Position, null));

    /// <summary>The active surface containing the point closest to its plane; <paramref name="preferred"/> wins when it contains it.</summary>
    internal NavSurface? FindSurfaceFor(Vector3 p, NavSurface? preferred)
    {
        if (preferred != null && preferred.IsActiveAndEnabled && preferred.ContainsCaptured(p)) return preferred;
        NavSurface? best = null;
        var bestGap = float.MaxValue;
        for (var s = 0; s < surfaces.Count; s++)
        {
            var surf = surfaces[s];
            if (!surf.IsActiveAndEnabled || !surf.ContainsCaptured(p)) continue;
            var gap = MathF.Abs(p.Y - surf.HeightCaptured(p.X, p.Z));
            if (gap < bestGap)
            {
                bestGap = gap;
                best = surf;
            }
        }
        return best;
    }

    private void Gather()
    {
        count = 0;
        if (slots.Length < agents.Count) GrowSlots(agents.Count);
        for (var k = 0; k < agents.Count; k++)
        {
            var a = agents[k];
            if (!a.IsActiveAndEnabled)
            {
                if (a.WasActive) a.OnDeactivated();
                continue;
            }
            a.WasActive = true;
            var surf = a.Surface;
            if (surf != null && !surf.IsActiveAndEnabled)
            {
                a.OnSurfaceLost();
                surf = null;
            }
            var pos = a.Transform.Position;
            if (!a.SurfaceResolved)
            {
                surf = FindSurfaceFor(pos, null);
                a.AssignSurface(surf);
            }
            // Nobody else moved the agent since the last step, but its surface may have: ride along. An agent
            // that moved (teleported, or carried by its own parent) is taken where it now is.
            if (surf != null && a.HasLastPlacement && a.LastSurface == surf && Vector3.DistanceSquared(pos, a.LastWorld) < 1e-10f)
            {
                pos = surf.ToWorld(a.LastLocal);
            }
            ref var slot = ref slots[count++];
            slot.Agent = a;
            slot.Surface = surf;
            slot.Start = pos;
            slot.Position = pos;
            slot.Velocity = a.SteeringVelocity;
            slot.Radius = MathF.Max(a.Radius, 0f);
            slot.Steering = false;
            slot.Excess = 0f;
        }
    }

    private void Steer(int i, float dt)
    {
        ref var s = ref slots[i];
        var a = s.Agent;
        var desired = Vector2.Zero;
        if (a.HasDestination && !a.IsStopped)
        {
            var dest = a.DestinationCaptured();
            var to = new Vector2(dest.X - s.Position.X, dest.Z - s.Position.Z);
            var dist = to.Length();
            var excess = dist - MathF.Max(a.StoppingDistance, 0f);
            if (excess > 1e-3f && dist > 1e-6f)
            {
                var dir = to / dist;
                // Brake so that the agent comes to rest at the stopping distance.
                var speed = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * excess));
                desired = dir * speed + Avoidance(i, dir) * a.Speed;
                var len = desired.Length();
                if (len > a.Speed && len > 0f) desired *= a.Speed / len;
                s.Steering = true;
                s.Excess = excess;
            }
        }
        s.Velocity = MoveTowards(s.Velocity, desired, MathF.Max(a.Acceleration, 0f) * dt);
        var step = s.Velocity * dt;
        if (s.Steering)
        {
            // Never walk inside the stopping distance on one's own.
            var len = step.Length();
            if (len > s.Excess)
            {
                step *= s.Excess / len;
                s.Velocity = step / dt;
            }
        }
        s.Position = new Vector3(s.Position.X + step.X, s.Position.Y, s.Position.Z + step.Y);
        Constrain(i);
    }

    /// <summary>Steering away from close neighbours, and round those ahead (always passing them on the right).</summary>
    private Vector2 Avoidance(int i, Vector2 dir)
    {
        ref var s = ref slots[i];
        var push = Vector2.Zero;
        Span<int> visited = stackalloc int[9];
        var nv = 0;
        var cx = Cell(s.Position.X);
        var cz = Cell(s.Position.Z);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                var b = Bucket(cx + dx, cz + dz);
                if (Seen(visited, nv, b)) continue;
                visited[nv++] = b;
                for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    var j = sorted[k];
                    if (j == i) continue;
                    ref var o = ref slots[j];
                    if (MathF.Abs(o.Position.Y - s.Position.Y) > HeightBand) continue;
                    var range = s.Radius + o.Radius + AvoidanceMargin;
                    var off = new Vector2(s.Position.X - o.Position.X, s.Position.Z - o.Position.Z);
                    var d2 = off.LengthSquared();
                    if (d2 >= range * range) continue;
                    var d = MathF.Sqrt(d2);
                    var away = d > 1e-5f ? off / d : (i < j ? SplitDirection(i, j) : -SplitDirection(j, i));
                    var w = 1f - d / range;
                    push += away * w;
                    // A neighbour ahead: slide past it on one's right rather than pressing into it.
                    if (Vector2.Dot(dir, away) < 0f)
                    {
                        var right = new Vector2(dir.Y, -dir.X);
                        var cross = dir.X * -away.Y - dir.Y * -away.X;
                        push += (cross >= 0f ? right : -right) * (w * 0.5f);
                    }
                }
            }
        }
        return push;
    }

    /// <summary>Pushes overlapping pairs apart; walking agents give way more than standing ones. True if any overlapped.</summary>
    private bool Separate()
    {
        var any = false;
        Span<int> visited = stackalloc int[9];
        for (var i = 0; i < count; i++)
        {
            var nv = 0;
            var cx = Cell(slots[i].Position.X);
            var cz = Cell(slots[i].Position.Z);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var b = Bucket(cx + dx, cz + dz);
                    if (Seen(visited, nv, b)) continue;
                    visited[nv++] = b;
                    for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                    {
                        var j = sorted[k];
                        if (j <= i) continue;
                        ref var s = ref slots[i];
                        ref var o = ref slots[j];
                        if (MathF.Abs(o.Position.Y - s.Position.Y) > HeightBand) continue;
                        var min = s.Radius + o.Radius;
                        var off = new Vector2(s.Position.X - o.Position.X, s.Position.Z - o.Position.Z);
                        var d2 = off.LengthSquared();
                        if (d2 >= min * min) continue;
                        var d = MathF.Sqrt(d2);
                        var n = d > 1e-5f ? off / d : SplitDirection(i, j);
                        var overlap = min - d;
                        var wi = s.Steering ? 1f : 0.25f;
                        var wj = o.Steering ? 1f : 0.25f;
                        var shareI = wi / (wi + wj);
                        var moveI = n * (overlap * shareI);
                        var moveJ = n * (overlap * (1f - shareI));
                        s.Position = new Vector3(s.Position.X + moveI.X, s.Position.Y, s.Position.Z + moveI.Y);
                        o.Position = new Vector3(o.Position.X - moveJ.X, o.Position.Y, o.Position.Z - moveJ.Y);
                        Constrain(i);
                        Constrain(j);
                        any = true;
                    }
                }
            }
        }
        return any;
    }

    /// <summary>Keeps an agent on its surface, stepping over onto a neighbouring surface at about the same height.</summary>
    private void Constrain(int i)
    {
        ref var s = ref slots[i];
        var surf = s.Surface;
        if (surf == null) return;
        var p = s.Position;
        if (!surf.OverRectCaptured(p))
        {
            var next = FindNeighbourSurface(surf, p);
            if (next != null)
            {
                s.Surface = next;
                surf = next;
            }
            else
            {
                p = surf.ClampCaptured(p);
            }
        }
        s.Position = new Vector3(p.X, surf.HeightCaptured(p.X, p.Z), p.Z);
    }

    private NavSurface? FindNeighbourSurface(NavSurface current, Vector3 p)
    {
        var here = current.HeightCaptured(p.X, p.Z);
        NavSurface? best = null;
        var bestGap = float.MaxValue;
        for (var k = 0; k < surfaces.Count; k++)
        {
            var surf = surfaces[k];
            if (surf == current || !surf.IsActiveAndEnabled || !surf.OverRectCaptured(p)) continue;
            var gap = MathF.Abs(surf.HeightCaptured(p.X, p.Z) - here);
            if (gap <= surf.Reach && gap < bestGap)
            {
                bestGap = gap;
                best = surf;
            }
        }
        return best;
    }

    private void Commit(int i, float dt)
    {
        ref var s = ref slots[i];
        var a = s.Agent;
        var t = a.Transform;
        if (t.Position != s.Position) t.Position = s.Position;
        var final = t.Position;
        a.SteeringVelocity = s.Velocity;
        // The reported velocity is the actual motion, so crowding shows; a shove from a neighbour may move an
        // agent faster than it walks, but it never reads faster than its top speed.
        var moved = (final - s.Start) / dt;
        var top = MathF.Max(a.Speed, 0f);
        if (moved.LengthSquared() > top * top) moved = moved.LengthSquared() > 0f ? Vector3.Normalize(moved) * top : moved;
        a.Velocity = moved;
        if (a.UpdateRotation && !a.IsStopped)
        {
            var flat = new Vector3(a.Velocity.X, 0f, a.Velocity.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                var goal = MathUtil.LookRotation(flat, Vector3.UnitY);
                t.Rotation = MathUtil.RotateTowards(t.Rotation, goal, MathF.Max(a.AngularSpeed, 0f) * dt);
            }
        }
        if (s.Surface != a.Surface) a.AssignSurface(s.Surface);
        a.LastWorld = final;
        a.LastSurface = s.Surface;
        if (s.Surface != null) a.LastLocal = s.Surface.ToLocal(final);
        a.HasLastPlacement = true;
    }

    private void BuildGrid()
    {
        var maxRadius = 0f;
        for (var i = 0; i < count; i++) maxRadius = MathF.Max(maxRadius, slots[i].Radius);
        // A cell at least as wide as the farthest two agents can interact, so a 3x3 block finds every neighbour.
        cellSize = MathF.Max(2f * maxRadius + AvoidanceMargin, 0.25f);
        GrowBuckets(count * 2);
        var buckets = bucketStart.Length - 1;
        Array.Clear(bucketStart);
        for (var i = 0; i < count; i++)
        {
            var b = Bucket(Cell(slots[i].Position.X), Cell(slots[i].Position.Z));
            cellOf[i] = b;
            bucketStart[b + 1]++;
        }
        for (var b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        Array.Copy(bucketStart, bucketCursor, buckets);
        for (var i = 0; i < count; i++) sorted[bucketCursor[cellOf[i]]++] = i;
    }

    private void GrowBuckets(int needed)
    {
        var buckets = bucketStart.Length - 1;
        if (buckets >= needed) return;
        while (buckets < needed) buckets *= 2;
        bucketStart = new int[buckets + 1];
        bucketCursor = new int[buckets];
        bucketMask = buckets - 1;
    }

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);

    private int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)bucketMask);

    private static bool Seen(Span<int> visited, int n, int bucket)
    {
        for (var k = 0; k < n; k++)
        {
            if (visited[k] == bucket) return true;
        }
        return false;
    }

    private static Vector2 SplitDirection(int i, int j)
    {
        // Agents on the very same spot: part them along a fixed direction per pair (i < j), no randomness needed.
        var angle = (i * 31 + j) * GoldenAngle;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    private void GrowSlots(int needed)
    {
        var size = slots.Length;
        while (size < needed) size *= 2;
        slots = new Slot[size];
        cellOf = new int[size];
        sorted = new int[size];
    }

    private struct Slot
    {
        public NavAgent Agent;
        public NavSurface? Surface;
        public Vector3 Start;
        public Vector3 Position;
        public Vector2 Velocity;
        public float Radius;
        public float Excess;
        public bool Steering;
    }
}
