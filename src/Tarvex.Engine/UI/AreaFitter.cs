using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Fits a card into one of the window's interface regions every layout: the card is centred in the region and
/// scaled uniformly (never above <see cref="MaxScale"/>) so its whole rectangle shows. A card may carry more
/// than one arrangement of its contents (a tall one and a wide one, say); the one that can be shown largest in
/// the region wins, the first on a tie, so a landscape window gets the wide layout without any threshold.
/// The fitter owns the rectangle's anchors, size, position and scale; tween the card's children, not it.
/// </summary>
public sealed class AreaFitter : Component
{
    /// <summary>One way to lay the card out: its size in canvas units and where its children go.</summary>
    public sealed class Arrangement(Vector2 size)
    {
        public Vector2 Size { get; } = size;

        private readonly List<(RectTransform Rect, Vector2 Position, Vector2? Size)> placements = new();

        /// <summary>Where each element stands in this arrangement, and its size there if the arrangement gives one.</summary>
        public IReadOnlyList<(RectTransform Rect, Vector2 Position, Vector2? Size)> Placements => placements;

        /// <summary>Places a child (by its anchored position, and optionally its size) when this arrangement is chosen.</summary>
        public Arrangement Place(RectTransform rect, Vector2 position, Vector2? size = null)
        {
            placements.Add((rect, position, size));
            return this;
        }

        public Arrangement Place(Component element, Vector2 position, Vector2? size = null) =>
            Place(element.GetComponent<RectTransform>()!, position, size);
    }

    private readonly List<Arrangement> arrangements = new();
    // Where the placed children stood as built: every arrangement starts from it, so one that moves a child
    // need not list the others, and going back restores the authored layout.
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size)> authored = new();
    private int current = -1;

    public InterfaceRegion Region { get; set; } = InterfaceRegion.Centred;

    /// <summary>The card never grows beyond this scale, so a big window does not blow it up.</summary>
    public float MaxScale { get; set; } = 1f;

    public IReadOnlyList<Arrangement> Arrangements => arrangements;

    /// <summary>The index of the arrangement shown, or -1 before the first layout.</summary>
    public int Current => current;

    /// <summary>The scale the last layout gave the card.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Adds an arrangement. Each starts from the layout as built and moves only the children it places; with
    /// none added the card keeps its built size and layout.
    /// </summary>
    public Arrangement AddArrangement(Vector2 size)
    {
        var a = new Arrangement(size);
        arrangements.Add(a);
        return a;
    }

    protected internal override void OnCreated()
    {
        var area = InterfaceArea.For(World);
        area.Add(this);
        area.Update();
    }

    protected internal override void OnRemoved() => World.FindService<InterfaceArea>()?.Remove(this);

    internal void Apply(Rect pixels)
    {
        var parent = Transform.Parent;
        var rect = GetComponent<RectTransform>() ?? UiFactory.AddRect(GameObject);
        if (parent == null || pixels.Width <= 0 || pixels.Height <= 0) return;
        var local = InterfaceArea.ToLocal(parent, pixels);

        // With no arrangement the card keeps its size and layout and is only fitted.
        var chosen = -1;
        var scale = ScaleFor(rect.SizeDelta, local);
        for (var i = 0; i < arrangements.Count; i++)
        {
            var s = ScaleFor(arrangements[i].Size, local);
            if (chosen < 0 || s > scale * 1.001f)
            {
                scale = s;
                chosen = i;
            }
        }
        if (chosen >= 0 && chosen != current) Arrange(rect, chosen);
        Scale = scale;

        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != rect.AnchorMax) rect.AnchorMin = rect.AnchorMax = centre;
        if (rect.Pivot != centre) rect.Pivot = centre;
        var localScale = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != localScale) Transform.LocalScale = localScale;
        rect.SyncChain();
        var position = new Vector3(local.Center, Transform.LocalPosition.Z);
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
    }

    private void Arrange(RectTransform rect, int index)
    {
        CaptureAuthored();
        current = index;
        foreach (var (child, position, size) in authored)
        {
            if (!child.IsAlive()) continue;
            child.SizeDelta = size;
            child.AnchoredPosition = position;
        }
        var a = arrangements[index];
        rect.SizeDelta = a.Size;
        foreach (var (child, position, size) in a.Placements)
        {
            if (!child.IsAlive()) continue;
            if (size is Vector2 s) child.SizeDelta = s;
            child.AnchoredPosition = position;
        }
    }

    // Children are captured the first time an arrangement is applied after they were placed in one.
    private void CaptureAuthored()
    {
        foreach (var a in arrangements)
        {
            foreach (var (child, _, _) in a.Placements)
            {
                if (child.IsAlive() && !authored.Exists(e => e.Rect == child)) authored.Add((child, child.AnchoredPosition, child.SizeDelta));
            }
        }
    }

    private float ScaleFor(Vector2 size, Rect local)
    {
        if (size.X <= 0 || size.Y <= 0) return MaxScale;
        return MathF.Min(MaxScale, MathF.Min(local.Width / size.X, local.Height / size.Y));
    }
}
