using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// The rectangle of an interface element, laid out against its parent's rectangle by anchors, a pivot and a
/// size. The object's <see cref="Transform.LocalPosition"/> is the pivot's place in the parent's canvas units
/// and stays the truth: <see cref="AnchoredPosition"/> reads and writes it through the anchor reference point,
/// so tweens of the transform move the element too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);

    // The anchor reference point that LocalPosition was last measured from. When the parent's rectangle moves
    // the reference (a resize, a new parent), the local position is shifted by the same amount, so the element
    // keeps its anchored position the way authored layouts expect.
    private Vector2 referenceUsed;
    private bool bound;

    // PERF: the parent's rectangle is looked up once per parent, not on every layout read.
    private Transform? cachedParent;
    private RectTransform? cachedParentRect;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Relayout(value, anchorMax, pivot);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Relayout(anchorMin, value, pivot);
    }

    /// <summary>The point, as a fraction of the own rectangle, that the position places and rotation turns about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Relayout(anchorMin, anchorMax, value);
    }

    /// <summary>The size beyond the span of the anchors, in canvas units (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncChain();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - referenceUsed;
        }
        set
        {
            SyncChain();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(referenceUsed + value, z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle in local canvas units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size in canvas units: the anchors' span of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent == null ? Vector2.Zero : parent.Size;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle of the parent element, or none when the parent is not an interface element.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != cachedParent || (cachedParentRect != null && cachedParentRect.IsDestroyed))
            {
                cachedParent = parent;
                cachedParentRect = parent?.GameObject.GetComponent<RectTransform>();
            }
            return cachedParentRect;
        }
    }

    /// <summary>Stretches the rectangle over the whole parent with no margins.</summary>
    public void StretchToParent()
    {
        Relayout(Vector2.Zero, Vector2.One, pivot);
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space (screen pixels on a screen canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned box around the world corners (screen pixels on a screen canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The world position of the rectangle's centre (screen pixels on a screen canvas).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            SyncChain();
            var c = Rect.Center;
            var w = Vector3.Transform(new Vector3(c, 0), Transform.LocalToWorldMatrix);
            return new Vector2(w.X, w.Y);
        }
    }

    /// <summary>Whether a world point (a screen pixel on a screen canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        SyncChain();
        return Contains(Transform.LocalToWorldMatrix, Rect, point);
    }

    internal static bool Contains(in Matrix4x4 localToWorld, Rect rect, Vector2 point)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        // A zero scale (an element growing from nothing) has no inverse and covers no pixels.
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Starts measuring the local position from the current parent; the factory calls it at creation.</summary>
    internal void Bind()
    {
        if (bound) return;
        bound = true;
        // A new element's local position is read as its anchored position, so it starts at its anchors
        // whatever pivot its parent has.
        referenceUsed = ComputeReference();
        if (referenceUsed != Vector2.Zero)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + referenceUsed.X, p.Y + referenceUsed.Y, p.Z);
        }
    }

    /// <summary>Brings this element up to date with its parent's rectangle, assuming the parent is up to date.</summary>
    internal void Sync()
    {
        if (!bound)
        {
            Bind();
            return;
        }
        var reference = ComputeReference();
        if (reference == referenceUsed) return;
        var p = Transform.LocalPosition;
        var shift = reference - referenceUsed;
        referenceUsed = reference;
        Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
    }

    /// <summary>Brings every interface ancestor, then this element, up to date.</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    // The anchor reference point: parentRectMin + parentSize * lerp(anchorMin, anchorMax, pivot).
    private Vector2 ComputeReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * anchor.X, pr.Y + pr.Height * anchor.Y);
    }

    // Changing anchors or the pivot keeps the anchored position and the size delta; the rectangle moves.
    private void Relayout(Vector2 newMin, Vector2 newMax, Vector2 newPivot)
    {
        var anchored = AnchoredPosition;
        anchorMin = newMin;
        anchorMax = newMax;
        pivot = newPivot;
        referenceUsed = ComputeReference();
        AnchoredPosition = anchored;
    }
}
