using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// Keeps the labels over the world apart: once the camera has moved for the frame, every label is placed over its
/// anchor again (so none trails the view by a frame), and two that would meet are stacked, the one whose anchor
/// stands higher on screen going up and the other down, each by half of what they share plus a small gap. Hidden
/// and fading-out labels neither move nor push.
/// </summary>
public sealed class LabelSpacing : ILateSystem
{
    /// <summary>After the camera rig, before the canvas lays the labels out.</summary>
    public const int LateOrder = CameraRig.LateOrder + 10;

    /// <summary>The gap kept between stacked labels, in canvas units.</summary>
    public const float Gap = 6f;

    private const int Passes = 4;

    private readonly List<PowerText> labels = new();
    // PERF: scratch of the labels showing this frame, reused.
    private readonly List<PowerText> showing = new();

    public int Order => LateOrder;

    /// <summary>The world's label spacing, made on first use.</summary>
    public static LabelSpacing For(World world) => world.GetService(static _ => new LabelSpacing());

    internal void Add(PowerText label)
    {
        if (!labels.Contains(label)) labels.Add(label);
    }

    internal void Remove(PowerText label) => labels.Remove(label);

    public void LateUpdate(World world)
    {
        showing.Clear();
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            var label = labels[i];
            if (!label.IsAlive())
            {
                labels.RemoveAt(i);
                continue;
            }
            if (!label.GameObject.ActiveInHierarchy) continue;
            label.Place();
            if (label.Shows) showing.Add(label);
        }
        for (var pass = 0; pass < Passes; pass++)
        {
            var moved = false;
            for (var i = 0; i < showing.Count; i++)
            {
                for (var j = i + 1; j < showing.Count; j++) moved |= PushApart(showing[i], showing[j]);
            }
            if (!moved) break;
        }
    }

    private static bool PushApart(PowerText a, PowerText b)
    {
        var (pa, sa) = a.CanvasBox;
        var (pb, sb) = b.CanvasBox;
        var overlapX = (sa.X + sb.X) / 2f - MathF.Abs(pa.X - pb.X);
        var overlapY = (sa.Y + sb.Y) / 2f + Gap - MathF.Abs(pa.Y - pb.Y);
        if (overlapX <= 0f || overlapY <= 0f) return false;
        // The higher anchor keeps the top; on a tie the later label goes up, so the order never flickers.
        var aUp = pa.Y > pb.Y || (pa.Y == pb.Y && a.AnchorPoint.Y > b.AnchorPoint.Y);
        var shift = new Vector2(0f, overlapY / 2f);
        a.Nudge(aUp ? shift : -shift);
        b.Nudge(aUp ? -shift : shift);
        return true;
    }
}
