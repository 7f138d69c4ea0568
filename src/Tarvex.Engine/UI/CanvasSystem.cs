using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Keeps the world's canvases: lays every root canvas out in the frame's late step and walks them, back to
/// front, for the draw list and the pointer hit test, which therefore share one geometry.
/// </summary>
public sealed class CanvasSystem : ILateSystem
{
    /// <summary>After the camera rig, so labels that follow the camera are placed on a settled canvas.</summary>
    public const int LateOrder = 1000;

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    // PERF: scratch lists reused by every walk, so a frame's layout, draw list and hit test allocate nothing.
    private readonly List<Canvas> ordered = new();
    // PERF: room for the regions of a busy screen (a dialog over a heads-up display), so the first tap on one grows nothing.
    private readonly List<HitRegion> hitScratch = new(256);
    private long nextRegistration;

    private CanvasSystem(World world) => this.world = world;

    /// <summary>The canvas system of a world, made on first use.</summary>
    public static CanvasSystem For(World world) => world.GetService(static w => new CanvasSystem(w));

    /// <summary>The player's interface size, as a multiple of the layout's own (1: as authored); every canvas scales by it.</summary>
    public float InterfaceScale { get; set; } = 1f;

    public int Order => LateOrder;

    /// <summary>Every registered canvas, nested ones included, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++nextRegistration;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void LateUpdate(World w)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            LayoutCanvas(c);
        }
        // Once every canvas has its size: the HUD's panels, then the cards that keep clear of the HUD.
        w.FindService<InterfaceArea>()?.Update();
    }

    /// <summary>Puts a root canvas over the screen and brings its elements up to date with their parents' rectangles.</summary>
    public void LayoutCanvas(Canvas canvas)
    {
        var screen = world.Screen;
        var scale = canvas.ScaleFactor;
        var t = canvas.Transform;
        var rect = canvas.RectTransform;
        rect.Bind();
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.Pivot != centre) rect.Pivot = centre;
        rect.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);
        // Written only on change: every write re-dirties the world matrices of the whole interface.
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        var position = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        if (t.Position != position) t.Position = position;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SyncTree(children[i]);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void SyncTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return; // inactive subtrees catch up when read or when they next show
        go.GetComponent<RectTransform>()?.Sync();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SyncTree(children[i]);
    }

    /// <summary>Fills <paramref name="items"/> (cleared first) with what to paint, back to front.</summary>
    public void BuildDrawList(List<UiDrawItem> items) => BuildDrawList(items, null);

    /// <summary>
    /// As <see cref="BuildDrawList(List{UiDrawItem})"/>, and also, in <paramref name="hiddenLabels"/>, the disabled
    /// labels to keep laid out (<see cref="Text.LayOutWhileHidden"/>) where they would show.
    /// </summary>
    public void BuildDrawList(List<UiDrawItem> items, List<UiDrawItem>? hiddenLabels)
    {
        items.Clear();
        hiddenLabels?.Clear();
        Walk(items, null, hiddenLabels);
    }

    /// <summary>The root canvases that are showing, back to front: by sort order, then by creation.</summary>
    internal List<Canvas> OrderedRootCanvases()
    {
        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) ordered.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is a handful long.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && Before(c, ordered[j]))
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
        }
        return ordered;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;

    /// <summary>The regions that accept pointer hits, back to front (the caller reads them in reverse for topmost first).</summary>
    internal List<HitRegion> CollectHitRegions()
    {
        hitScratch.Clear();
        Walk(null, hitScratch, null);
        return hitScratch;
    }

    private void Walk(List<UiDrawItem>? draws, List<HitRegion>? hits, List<UiDrawItem>? hidden)
    {
        var roots = OrderedRootCanvases();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            Visit(canvas.Transform, canvas, 1f, true, draws, hits, hidden);
        }
    }

    private static void Visit(Transform t, Canvas canvas, float alpha, bool blocks, List<UiDrawItem>? draws, List<HitRegion>? hits, List<UiDrawItem>? hidden)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;

        Image? image = null;
        Text? text = null;
        SceneView? view = null;
        Button? button = null;
        RectTransform? rect = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case Image im when image == null: image = im; break;
                case Text tx when text == null: text = tx; break;
                case SceneView sv when view == null: view = sv; break;
                case Button b when button == null: button = b; break;
                case RectTransform r when rect == null: rect = r; break;
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
            }
        }

        if (rect != null)
        {
            rect.Sync();
            if (button != null && button.TargetImage == null && image != null) button.TargetImage = image;
            var m = t.LocalToWorldMatrix;
            var r = rect.Rect;
            var imageShows = image != null && image.Enabled;
            var textShows = text != null && text.Enabled;
            if (draws != null && alpha > 0f)
            {
                if (imageShows)
                {
                    var color = image!.Color;
                    var tint = image.TintedBy;
                    if (tint != null && tint.IsAlive()) color *= tint.CurrentTint;
                    draws.Add(MakeItem(UiDrawKind.Image, image, canvas, m, r, color, alpha));
                }
                if (textShows) draws.Add(MakeItem(UiDrawKind.Text, text!, canvas, m, r, text!.Color, alpha));
                if (view != null && view.Enabled) draws.Add(MakeItem(UiDrawKind.Scene, view, canvas, m, r, view.Color, alpha));
            }
            if (hidden != null && text != null && !textShows && text.LayOutWhileHidden) hidden.Add(MakeItem(UiDrawKind.Text, text, canvas, m, r, text.Color, alpha));
            if (hits != null && blocks)
            {
                var accepts = (imageShows && image!.RaycastTarget) || (textShows && text!.RaycastTarget) || (button != null && button.Enabled);
                if (accepts) hits.Add(new HitRegion(rect, canvas, m, r));
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], canvas, alpha, blocks, draws, hits, hidden);
    }

    private static UiDrawItem MakeItem(UiDrawKind kind, Graphic graphic, Canvas canvas, in Matrix4x4 m, Rect r, Color color, float alpha)
    {
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        var scale = new Vector2(axisX.Length(), axisY.Length());
        var rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        var center = Vector3.Transform(new Vector3(r.Center, 0), m);
        var size = new Vector2(r.Width * scale.X, r.Height * scale.Y);
        return new UiDrawItem(kind, graphic, canvas, new Vector2(center.X, center.Y), size, rotation, scale, color.WithAlpha(color.A * alpha), alpha);
    }
}

/// <summary>An element's rectangle as the hit test sees it: the same matrix and rectangle the draw list uses.</summary>
internal readonly record struct HitRegion(RectTransform Rect, Canvas Canvas, Matrix4x4 LocalToWorld, Rect LocalRect)
{
    public bool Contains(Vector2 point) => RectTransform.Contains(LocalToWorld, LocalRect, point);
}
