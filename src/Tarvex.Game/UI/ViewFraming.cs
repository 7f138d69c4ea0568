using System.Numerics;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>
/// Keeps what the default view must show inside the part of the window the interface leaves free, whatever the
/// window's shape: it moves the view along its own direction (closer or further) and sideways, never turning
/// it, so the authored angle, the follow and the shake all stay. The mode says what to show; squads' labels
/// count with their size, so a label is never framed under the HUD.
/// </summary>
public abstract class ViewFraming : Component
{
    internal VirtualCamera view = null!;

    /// <summary>How quickly the view settles on a new framing, per second (exponential); the first is taken at once.</summary>
    internal float sharpness = 4f;

    /// <summary>The room kept inside the free area on each side, as a share of its shorter side.</summary>
    internal const float Slack = 0.03f;

    /// <summary>How much closer than authored the view may come, as a share of its authored distance.</summary>
    internal float maxCloser = 0.5f;

    /// <summary>Points stay at least this far in front of the camera.</summary>
    internal float minDepth = 3f;

    // PERF: reused every frame.
    private readonly List<FramingPoint> points = new();
    private Vector3 baseFollowOffset;
    private Vector3 baseLookOffset;
    private Vector3 position;
    private Vector3 look;
    private bool placed;
    private Rect lastArea;

    protected override void OnActivated()
    {
        baseFollowOffset = view.FollowOffset;
        baseLookOffset = view.LookAtOffset;
        FramingPass.For(World).Add(this);
    }

    protected override void OnRemoved() => FramingPass.For(World).Remove(this);

    /// <summary>
    /// How many points the view may have to show in this level at most; room for them is made in every frame, so a
    /// battle's first frame, with both squads on screen, finds it there.
    /// </summary>
    protected virtual int PointBudget() => 0;

    /// <summary>Adds the points the view must show: world points, each with the part of the viewport it may use.</summary>
    protected abstract void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max);

    /// <summary>A label's point, with the free part shrunk by the label's size so all of it shows.</summary>
    protected void AddLabel(List<FramingPoint> into, PowerText? label, Vector2 min, Vector2 max)
    {
        if (!label.IsAlive() || !label!.GameObject.ActiveSelf) return;
        var r = label.ScreenRect;
        // Half the label each way, and upright a whole label more: a label stacked clear of another moves by up to
        // half of both (LabelSpacing), and still shows whole.
        var half = new Vector2(r.Width / 2f / World.Screen.Width, (r.Height * 1.5f + LabelSpacing.Gap) / World.Screen.Height);
        var lo = min + half;
        var hi = max - half;
        if (lo.X >= hi.X || lo.Y >= hi.Y) return;
        into.Add(new FramingPoint(label.AnchorPoint, lo, hi));
    }

    /// <summary>
    /// Every standing unit of <paramref name="squad"/>, feet and head, so the whole squad shows and not only the point
    /// it stands around: an army spread over the elevator or a boss at its platform's edge stays in view.
    /// </summary>
    protected static void AddUnits(List<FramingPoint> into, Squad? squad, Vector2 min, Vector2 max)
    {
        if (!squad.IsAlive()) return;
        var units = squad!.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.IsAlive() || !unit.GameObject.ActiveInHierarchy) continue;
            var p = unit.Transform.Position;
            into.Add(new FramingPoint(p, min, max));
            into.Add(new FramingPoint(p + new Vector3(0, UnitHeight, 0), min, max));
        }
    }

    /// <summary>A unit's height above its feet, for framing it whole.</summary>
    protected const float UnitHeight = 1.6f;

    /// <summary>Two points a unit, for the budget.</summary>
    protected static int PointsFor(Squad? squad) => squad.IsAlive() ? 2 * squad!.Units.Count : 0;

    /// <summary>The army's points with room for every reward still to be won, so its growth after a battle finds room made.</summary>
    protected static int ArmyPoints(IReadOnlyList<EnemySquad> squads)
    {
        var units = PlayerSquad.Instance.IsAlive() ? PlayerSquad.Instance.Units.Count : 0;
        for (var i = 0; i < squads.Count; i++)
        {
            if (squads[i].IsAlive() && !squads[i].IsCleared) units += squads[i].Reward.Count;
        }
        return 2 * units;
    }

    /// <summary>Frames the view for this frame; run late, before the camera rig, once everything has moved.</summary>
    internal void Frame()
    {
        if (!view.IsAlive() || !view.Follow.IsAlive() || !view.LookAt.IsAlive()) return;
        // The first framing of a scene is taken at once, and this frame's interface has not been laid out yet (the
        // free area is still the last scene's): it is laid out first, so the first frame drawn is framed too.
        if (!placed) CanvasSystem.For(World).LateUpdate(World);
        var (min, max) = FreeViewport();
        points.Clear();
        points.EnsureCapacity(PointBudget());
        CollectTargets(points, min, max);
        if (points.Count == 0) return;

        var basePosition = view.Follow!.Position + baseFollowOffset;
        var baseLook = view.LookAt!.Position + baseLookOffset;
        var dir = baseLook - basePosition;
        if (dir.LengthSquared() < 1e-8f) return;
        var state = new CameraState(basePosition, MathUtil.LookRotation(dir, Vector3.UnitY), view.FieldOfView);
        var aspect = (float)World.Screen.Width / World.Screen.Height;
        var move = ViewFit.Solve(state, aspect, global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), minDepth, out var lateral);

        // Not too close: a lone squad is not blown up to fill the window.
        var forward = Vector3.Normalize(dir);
        var back = -Vector3.Dot(move - lateral, forward);
        var limit = -maxCloser * dir.Length();
        if (back < limit) move = lateral - forward * limit;

        var targetPosition = basePosition + move;
        var targetLook = baseLook + lateral;
        // The free area jumps when the window is resized or the banner comes back after a full-window ad: the new
        // framing is taken at once then, as at the start, rather than leaving the view wrong while it settles.
        var area = InterfaceArea.For(World).Content;
        var jumped = placed && !SameArea(area, lastArea);
        lastArea = area;
        if (!placed || jumped)
        {
            placed = true;
            position = targetPosition;
            look = targetLook;
        }
        else
        {
            // The settled point is smoothed in the world, so a view that follows a moving target still follows it.
            // A smoothed view that would leave something out (a ride, a march, an army that moved to a new camp) takes
            // the framing at once: what must show never trails out of the window.
            var now = new CameraState(position, state.Rotation, state.FieldOfView);
            var inside = ViewFit.AllInside(now, aspect, global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), 0f);
            var t = inside ? 1f - MathF.Exp(-sharpness * DeltaTime) : 1f;
            position = Vector3.Lerp(position, targetPosition, t);
            look = Vector3.Lerp(look, targetLook, t);
        }
        view.FollowOffset = position - view.Follow.Position;
        view.LookAtOffset = look - view.LookAt.Position;
    }

    private static bool SameArea(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 2f && MathF.Abs(a.Y - b.Y) < 2f && MathF.Abs(a.XMax - b.XMax) < 2f && MathF.Abs(a.YMax - b.YMax) < 2f;

    private (Vector2 Min, Vector2 Max) FreeViewport()
    {
        var area = InterfaceArea.For(World).Content;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (area.Width <= 1 || area.Height <= 1) return (new Vector2(0.05f), new Vector2(0.95f));
        // A little room inside the free area, so a squad on the move stays in it while the view catches up.
        var room = Slack * MathF.Min(area.Width / w, area.Height / h);
        return (new Vector2(area.X / w + room, area.Y / h + room), new Vector2(area.XMax / w - room, area.YMax / h - room));
    }
}

/// <summary>
/// Runs the views' framing late in the frame, after every tick, routine and tween has moved the squads (an army
/// moved to a new camp by a routine) and before the camera rig moves the camera, so the frame drawn is framed on
/// where things stand in it.
/// </summary>
internal sealed class FramingPass : ILateSystem
{
    private readonly List<ViewFraming> views = new();

    public int Order => CameraRig.LateOrder - 10;

    public static FramingPass For(World world) => world.GetService(static _ => new FramingPass());

    public void Add(ViewFraming view)
    {
        if (!views.Contains(view)) views.Add(view);
    }

    public void Remove(ViewFraming view) => views.Remove(view);

    public void LateUpdate(World world)
    {
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].IsActiveAndEnabled) views[i].Frame();
        }
    }
}
