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
    internal float sharpness = 3f;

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

    protected override void OnActivated()
    {
        baseFollowOffset = view.FollowOffset;
        baseLookOffset = view.LookAtOffset;
    }

    /// <summary>
    /// How many points the view may have to show in this level at most; room for them is made in every frame, so a
    /// battle's first frame, with both squads on screen, finds it there.
    /// </summary>
    protected virtual int PointBudget() => 0;

    /// <summary>Adds the points the view must show: world points, each with the part of the viewport it may use.</summary>
    protected abstract void CollectTargets(List<FramingPoint> into, Vector2 min, Vector2 max);

    /// <summary>A label's point, with the free part shrunk by half the label's size so all of it shows.</summary>
    protected void AddLabel(List<FramingPoint> into, PowerText? label, Vector2 min, Vector2 max)
    {
        if (!label.IsAlive() || !label!.GameObject.ActiveSelf) return;
        var r = label.ScreenRect;
        var half = new Vector2(r.Width / 2f / World.Screen.Width, r.Height / 2f / World.Screen.Height);
        var lo = min + half;
        var hi = max - half;
        if (lo.X >= hi.X || lo.Y >= hi.Y) return;
        into.Add(new FramingPoint(label.AnchorPoint, lo, hi));
    }

    protected override void Tick()
    {
        if (!view.IsAlive() || !view.Follow.IsAlive() || !view.LookAt.IsAlive()) return;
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
        if (!placed)
        {
            placed = true;
            position = targetPosition;
            look = targetLook;
        }
        else
        {
            // The settled point is smoothed in the world, so a view that follows a moving target still follows it.
            var t = 1f - MathF.Exp(-sharpness * DeltaTime);
            position = Vector3.Lerp(position, targetPosition, t);
            look = Vector3.Lerp(look, targetLook, t);
        }
        view.FollowOffset = position - view.Follow.Position;
        view.LookAtOffset = look - view.LookAt.Position;
    }

    private (Vector2 Min, Vector2 Max) FreeViewport()
    {
        var area = InterfaceArea.For(World).Content;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (area.Width <= 1 || area.Height <= 1) return (new Vector2(0.05f), new Vector2(0.95f));
        return (new Vector2(area.X / w, area.Y / h), new Vector2(area.XMax / w, area.YMax / h));
    }
}
