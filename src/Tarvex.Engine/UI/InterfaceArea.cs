using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Which part of the window an element is laid out in.</summary>
public enum InterfaceRegion
{
    /// <summary>The whole window (its safe area), less the margin.</summary>
    Window,

    /// <summary>The window less the reserved strips (the banner): where the HUD sits.</summary>
    Free,

    /// <summary>The free area less every HUD rectangle: where screens and cards sit.</summary>
    Content,

    /// <summary>
    /// The widest part of <see cref="Content"/> centred across the free area: cards sit here, so they stand in the
    /// middle of the window as the HUD and the banner do, whichever side a HUD button cut from.
    /// </summary>
    Centred,
}

/// <summary>
/// The window's interface regions, in screen pixels, worked out once per frame in the canvas layout: the window
/// with a margin, the part of it no reserved strip covers (a banner keeps its strip, so nothing interactive goes
/// under it), and the part left once every HUD rectangle is cut away. <see cref="AreaPanel"/>s stretch over a
/// region, <see cref="AreaFitter"/>s scale cards into one, and <see cref="HudElement"/>s mark what the last
/// region avoids.
/// </summary>
public sealed class InterfaceArea
{
    /// <summary>The margin kept from each edge and around each HUD rectangle, as a share of the window's shorter side.</summary>
    public const float MarginShare = 0.015f;

    /// <summary>The margin never drops below this many pixels.</summary>
    public const float MinimumMargin = 6f;

    private readonly World world;
    private readonly List<RectTransform> strips = new();
    private readonly List<HudElement> hud = new();
    private readonly List<AreaPanel> panels = new();
    private readonly List<AreaFitter> fitters = new();
    // PERF: scratch for the cut, reused every frame.
    private readonly List<Rect> obstacles = new();

    private InterfaceArea(World world) => this.world = world;

    /// <summary>The interface area of a world, made on first use.</summary>
    public static InterfaceArea For(World world) => world.GetService(static w => new InterfaceArea(w));

    /// <summary>The margin in pixels for the current window.</summary>
    public float Margin => MathF.Max(MinimumMargin, MarginShare * MathF.Min(world.Screen.Width, world.Screen.Height));

    public Rect Window { get; private set; }
    public Rect Free { get; private set; }
    public Rect Content { get; private set; }
    public Rect Centred { get; private set; }

    /// <summary>HUD elements that count now (active in the hierarchy), in registration order.</summary>
    public IEnumerable<HudElement> ActiveHud => hud.Where(static h => h.IsAlive() && h.GameObject.ActiveInHierarchy);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the rectangles of the HUD elements that count now, in pixels; allocates nothing.</summary>
    public void HudRects(List<Rect> results)
    {
        results.Clear();
        for (var i = 0; i < hud.Count; i++)
        {
            var h = hud[i];
            if (h.IsAlive() && h.GameObject.ActiveInHierarchy) results.Add(h.Rect.WorldRect);
        }
    }

    /// <summary>The region's rectangle in screen pixels.</summary>
    public Rect RegionRect(InterfaceRegion region) => region switch
    {
        InterfaceRegion.Window => Window,
        InterfaceRegion.Free => Free,
        InterfaceRegion.Centred => Centred,
        _ => Content,
    };

    /// <summary>
    /// Reserves a full-width strip at the window edge nearer to <paramref name="rect"/>, as tall as it reaches in
    /// from that edge, while its object is active.
    /// </summary>
    public void ReserveStrip(RectTransform rect)
    {
        if (!strips.Contains(rect)) strips.Add(rect);
    }

    /// <summary>The strips reserved now, in screen pixels.</summary>
    public IEnumerable<Rect> ReservedStrips()
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        foreach (var s in strips)
        {
            if (!s.IsAlive() || !s.GameObject.ActiveInHierarchy) continue;
            var r = s.WorldRect;
            if (r.Center.Y < h / 2f) yield return new Rect(0, 0, w, MathF.Max(0, r.YMax));
            else yield return new Rect(0, MathF.Min(h, r.Y), w, h - MathF.Min(h, r.Y));
        }
    }

    internal void Add(HudElement element)
    {
        if (!hud.Contains(element)) hud.Add(element);
    }

    internal void Remove(HudElement element) => hud.Remove(element);

    internal void Add(AreaPanel panel)
    {
        if (!panels.Contains(panel)) panels.Add(panel);
    }

    internal void Remove(AreaPanel panel) => panels.Remove(panel);

    internal void Add(AreaFitter fitter)
    {
        if (!fitters.Contains(fitter)) fitters.Add(fitter);
    }

    internal void Remove(AreaFitter fitter) => fitters.Remove(fitter);

    /// <summary>
    /// Works the regions out and applies them: panels first (the HUD sits in them), then the HUD is measured,
    /// then cards are fitted. Run by the canvas layout after every root canvas is sized.
    /// </summary>
    public void Update()
    {
        ComputeFree();
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.IsAlive() && p.GameObject.ActiveInHierarchy) p.Apply(RegionRect(p.Region));
        }
        ComputeContent();
        for (var i = 0; i < fitters.Count; i++)
        {
            var f = fitters[i];
            if (f.IsAlive() && f.GameObject.ActiveInHierarchy) f.Apply(RegionRect(f.Region));
        }
    }

    private void ComputeFree()
    {
        var m = Margin;
        var safe = world.Screen.SafeArea;
        Window = Inset(safe, m);
        float bottom = safe.Y, top = safe.YMax;
        var h = world.Screen.Height;
        for (var i = 0; i < strips.Count; i++)
        {
            var s = strips[i];
            if (!s.IsAlive() || !s.GameObject.ActiveInHierarchy) continue;
            var r = s.WorldRect;
            if (r.Center.Y < h / 2f) bottom = MathF.Max(bottom, r.YMax);
            else top = MathF.Min(top, r.Y);
        }
        Free = Inset(new Rect(safe.X, bottom, safe.Width, MathF.Max(0, top - bottom)), m);
    }

    private void ComputeContent()
    {
        var m = Margin;
        obstacles.Clear();
        for (var i = 0; i < hud.Count; i++)
        {
            var e = hud[i];
            if (!e.IsAlive() || !e.GameObject.ActiveInHierarchy) continue;
            var r = e.Rect.WorldRect;
            obstacles.Add(new Rect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m));
        }
        Content = Cut(Free, obstacles);
        var middle = Free.X + Free.Width / 2f;
        var half = MathF.Min(middle - Content.X, Content.XMax - middle);
        // A content area that does not reach across the middle (a HUD down one whole side) keeps its own centre.
        Centred = half <= Content.Width / 4f ? Content : new Rect(middle - half, Content.Y, 2f * half, Content.Height);
    }

    /// <summary>
    /// The rectangle left of <paramref name="area"/> once every obstacle is cut away, each by the one straight cut
    /// (keeping what lies below, above, left or right of it) that keeps the most area; the obstacle whose best
    /// cut keeps the most goes first. The list is emptied.
    /// </summary>
    public static Rect Cut(Rect area, List<Rect> obstacles)
    {
        while (obstacles.Count > 0)
        {
            var bestIndex = -1;
            var best = area;
            var bestArea = -1f;
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (!Overlaps(area, o)) continue;
                var kept = BestCut(area, o);
                var a = kept.Width * kept.Height;
                if (a > bestArea)
                {
                    bestArea = a;
                    best = kept;
                    bestIndex = i;
                }
            }
            if (bestIndex < 0) break;
            area = best;
            obstacles.RemoveAt(bestIndex);
        }
        obstacles.Clear();
        return area;
    }

    private static Rect BestCut(Rect a, Rect o)
    {
        Span<Rect> options =
        [
            new Rect(a.X, a.Y, a.Width, MathF.Max(0, o.Y - a.Y)),
            new Rect(a.X, o.YMax, a.Width, MathF.Max(0, a.YMax - o.YMax)),
            new Rect(a.X, a.Y, MathF.Max(0, o.X - a.X), a.Height),
            new Rect(o.XMax, a.Y, MathF.Max(0, a.XMax - o.XMax), a.Height),
        ];
        var best = options[0];
        for (var i = 1; i < options.Length; i++)
        {
            if (options[i].Width * options[i].Height > best.Width * best.Height) best = options[i];
        }
        return best;
    }

    /// <summary>Whether two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/>, with a tolerance in pixels.</summary>
    public static bool Inside(Rect inner, Rect outer, float tolerance = 0.5f) =>
        inner.X >= outer.X - tolerance && inner.Y >= outer.Y - tolerance &&
        inner.XMax <= outer.XMax + tolerance && inner.YMax <= outer.YMax + tolerance;

    private static Rect Inset(Rect r, float by)
    {
        var w = MathF.Max(0, r.Width - 2 * by);
        var h = MathF.Max(0, r.Height - 2 * by);
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>Converts a rectangle in screen pixels into the local units of <paramref name="t"/> (no rotation assumed).</summary>
    internal static Rect ToLocal(Transform t, Rect pixels)
    {
        if (!Matrix4x4.Invert(t.LocalToWorldMatrix, out var inverse)) return pixels;
        var a = Vector3.Transform(new Vector3(pixels.X, pixels.Y, 0), inverse);
        var b = Vector3.Transform(new Vector3(pixels.XMax, pixels.YMax, 0), inverse);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
