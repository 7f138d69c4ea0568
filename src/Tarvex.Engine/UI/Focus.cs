using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A thing in the world keys and pads can pick (a floor, a camp): where it shows, and what picking it does.</summary>
public readonly record struct WorldTarget(object Key, Rect ScreenRect, Action Submit);

/// <summary>Offers the world targets that can be picked now; registered with <see cref="Focus.AddSource"/>.</summary>
public interface IWorldTargetSource
{
    void CollectTargets(List<WorldTarget> into);
}

/// <summary>One place focus can rest: a button, or a world target.</summary>
public readonly record struct FocusItem(Button? Button, WorldTarget? Target, Rect ScreenRect)
{
    public bool Is(FocusItem other) => Button != null ? ReferenceEquals(Button, other.Button) : Target != null && other.Target != null && Equals(Target.Value.Key, other.Target.Value.Key);
}

/// <summary>
/// Keyboard and pad focus. The places are found, not listed: every button on a showing canvas whose centre is on
/// screen and not covered by anything drawn over it, plus the world targets the game offers. Tab and Shift+Tab
/// go through them in reading order; the directions move to the nearest one that way (from a world target,
/// to world targets first, so the arrows in a level stay in the level while there is one that way); Submit presses a button as a tap does
/// (a switched-off one refuses) or picks a world target. While the player uses keys or a pad and nothing
/// usable has focus (a card opened over it, it went away), focus goes to the largest button, else to the first
/// world target. A ring is drawn round the focus while keys or a pad were used last.
/// </summary>
public sealed class Focus
{
    /// <summary>The ring's canvas sorts above every other.</summary>
    public const int RingSortOrder = 5000;

    private readonly World world;
    private readonly List<IWorldTargetSource> sources = new();
    private readonly List<Button> buttons = new(64);
    private readonly List<WorldTarget> targets = new(32);
    private readonly List<FocusItem> items = new(64);
    private FocusRing? ring;
    private bool autoPicked;

    private Focus(World world) => this.world = world;

    public static Focus For(World world)
    {
        var focus = world.GetService(static w => new Focus(w));
        EventSystem.For(world);
        return focus;
    }

    /// <summary>Where focus rests; null when nowhere.</summary>
    public FocusItem? Current { get; private set; }

    public Button? FocusedButton => Current?.Button;

    /// <summary>Whether the ring shows: there is a focus and the player used keys or a pad last.</summary>
    public bool RingShows => Current != null && Controls.For(world).UsingButtons;

    public void AddSource(IWorldTargetSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(IWorldTargetSource source) => sources.Remove(source);

    /// <summary>Puts focus on a button now (a card may start its focus where it wants).</summary>
    public void Set(Button button)
    {
        Current = new FocusItem(button, null, button.GetComponent<RectTransform>()!.WorldRect);
        autoPicked = false;
    }

    public void Clear() => Current = null;

    /// <summary>Every place focus can rest now, in reading order (rows top to bottom, each left to right).</summary>
    public void Collect(List<FocusItem> into)
    {
        into.Clear();
        var events = EventSystem.For(world);
        buttons.Clear();
        world.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (CanRestOn(b, events, out var rect)) into.Add(new FocusItem(b, null, rect));
        }
        CollectTargets();
        foreach (var t in targets) into.Add(new FocusItem(null, t, t.ScreenRect));
        SortReadingOrder(into);
    }

    private void CollectTargets()
    {
        targets.Clear();
        // A card over the level takes the keys: the level's targets wait under it.
        if (Modal.TopMost(world) != null) return;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i] is Component c && !c.IsAlive()) sources.RemoveAt(i);
        }
        foreach (var s in sources)
        {
            if (s is Component c && !c.IsActiveAndEnabled) continue;
            s.CollectTargets(targets);
        }
    }

    // Shown, on screen, allowed to take input and not under anything drawn over its centre. A switched-off button
    // (a price not met) still takes focus, so Enter on it refuses as a tap does.
    private bool CanRestOn(Button b, EventSystem events, out Rect rect)
    {
        rect = default;
        if (!b.IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(b.GameObject)) return false;
        var r = b.GetComponent<RectTransform>();
        if (r == null) return false;
        rect = r.WorldRect;
        if (rect.Width < 1 || rect.Height < 1) return false;
        var c = rect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > world.Screen.Width || c.Y > world.Screen.Height) return false;
        return ReferenceEquals(events.ButtonAt(c), b);
    }

    /// <summary>Rows first: two places share a row when their centres are within half the shorter height of each other.</summary>
    public static void SortReadingOrder(List<FocusItem> list)
    {
        // PERF: sorted in place with comparers made once, as it runs every frame while keys are in use.
        list.Sort(TopFirst.Instance);
        var i = 0;
        while (i < list.Count)
        {
            var top = list[i];
            var j = i + 1;
            while (j < list.Count && top.ScreenRect.Center.Y - list[j].ScreenRect.Center.Y < MathF.Min(top.ScreenRect.Height, list[j].ScreenRect.Height) / 2f) j++;
            list.Sort(i, j - i, LeftFirst.Instance);
            i = j;
        }
    }

    private sealed class TopFirst : IComparer<FocusItem>
    {
        public static readonly TopFirst Instance = new();

        public int Compare(FocusItem a, FocusItem b) => b.ScreenRect.Center.Y.CompareTo(a.ScreenRect.Center.Y);
    }

    private sealed class LeftFirst : IComparer<FocusItem>
    {
        public static readonly LeftFirst Instance = new();

        public int Compare(FocusItem a, FocusItem b) => a.ScreenRect.Center.X.CompareTo(b.ScreenRect.Center.X);
    }

    /// <summary>Runs once a frame after the pointer's dispatch: keeps focus valid, then moves or presses as asked.</summary>
    internal void Navigate()
    {
        var controls = Controls.For(world);
        var step = controls.Pressed(UiAction.Next) ? 1 : controls.Pressed(UiAction.Previous) ? -1 : 0;
        var direction = controls.Direction();
        var submit = controls.Pressed(UiAction.Submit);
        // A frame with nothing asked and no focus to check costs nothing.
        if (Current == null && !controls.UsingButtons)
        {
            if (ring != null) UpdateRing();
            return;
        }
        Collect(items);
        Current = Find(Current);
        if (!controls.UsingButtons)
        {
            // Back on the mouse: the keys start again from the default next time.
            Current = null;
            UpdateRing();
            return;
        }
        // A button focus the player did not choose gives way to the level's targets as soon as there are some.
        if (autoPicked && Current?.Button != null && targets.Count > 0 && Modal.TopMost(world) == null) Current = null;
        if (Current == null)
        {
            Current = Default();
            autoPicked = true;
            // The first key only shows where focus is; Enter on a card that just opened presses nothing unseen.
            UpdateRing();
            return;
        }
        if (step != 0) Current = Step(step);
        else if (direction != Vector2.Zero) Current = Move(direction) ?? Current;
        else if (submit) Submit(Current.Value);
        if (step != 0 || direction != Vector2.Zero) autoPicked = false;
        UpdateRing();
    }

    private FocusItem? Find(FocusItem? wanted)
    {
        if (wanted is not FocusItem w) return null;
        foreach (var item in items)
        {
            if (item.Is(w)) return item;
        }
        return null;
    }

    private FocusItem? Default()
    {
        FocusItem? best = null;
        var bestArea = 0f;
        foreach (var item in items)
        {
            if (item.Button == null || !item.Button.Interactable) continue;
            var area = item.ScreenRect.Width * item.ScreenRect.Height;
            if (area > bestArea * 1.05f)
            {
                best = item;
                bestArea = area;
            }
        }
        if (targets.Count > 0 && Modal.TopMost(world) == null)
        {
            foreach (var item in items)
            {
                if (item.Target != null && Equals(item.Target.Value.Key, targets[0].Key)) return item;
            }
        }
        return best ?? (items.Count > 0 ? items[0] : null);
    }

    private FocusItem? Step(int step)
    {
        if (items.Count == 0) return null;
        var at = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (Current is FocusItem c && items[i].Is(c)) at = i;
        }
        if (at < 0) return step > 0 ? items[0] : items[^1];
        return items[(at + step + items.Count) % items.Count];
    }

    // The nearest place whose centre lies that way, favouring the straight line over a sideways one. From a
    // world target the other world targets come first; with none that way, the buttons (the pad has no Tab).
    private FocusItem? Move(Vector2 direction)
    {
        var from = Current!.Value;
        return from.Target != null ? Nearest(from, direction, targetsOnly: true) ?? Nearest(from, direction, false) : Nearest(from, direction, false);
    }

    private FocusItem? Nearest(FocusItem from, Vector2 direction, bool targetsOnly)
    {
        var origin = from.ScreenRect.Center;
        FocusItem? best = null;
        var bestScore = float.MaxValue;
        foreach (var item in items)
        {
            if (item.Is(from)) continue;
            if (targetsOnly && item.Target == null) continue;
            var d = item.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }
        return best;
    }

    private void Submit(FocusItem item)
    {
        if (item.Button != null) EventSystem.For(world).Activate(item.Button);
        else item.Target?.Submit();
    }

    private void UpdateRing()
    {
        if (!RingShows && ring == null) return;
        ring ??= FocusRing.Create(world);
        ring.Show(RingShows ? Current!.Value.ScreenRect : null);
    }
}

/// <summary>The frame drawn round the focus: a dark edge and a bright one, on a canvas of its own above every other.</summary>
internal sealed class FocusRing
{
    private const float Gap = 6f;
    private const float Edge = 12f;
    private const float Bright = 6f;

    private readonly Canvas canvas;
    private readonly RectTransform[] bars = new RectTransform[8];

    private FocusRing(Canvas canvas, World world)
    {
        this.canvas = canvas;
        for (var i = 0; i < bars.Length; i++)
        {
            var color = i < 4 ? new Color(0.08f, 0.08f, 0.12f, 0.9f) : new Color(1f, 0.86f, 0.2f);
            var image = UiFactory.CreateImage(world, i < 4 ? "Focus edge" : "Focus ring", canvas.Transform, Vector2.One, color);
            image.RaycastTarget = false;
            var r = image.GetComponent<RectTransform>()!;
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            bars[i] = r;
        }
    }

    public static FocusRing Create(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Focus ring canvas", new Vector2(world.Screen.Width, world.Screen.Height), 0f, Focus.RingSortOrder);
        world.DontDestroyOnLoad(canvas.GameObject);
        return new FocusRing(canvas, world);
    }

    public void Show(Rect? around)
    {
        if (!canvas.IsAlive()) return;
        var world = canvas.World;
        // Canvas units are pixels: the reference is the screen itself.
        canvas.ReferenceResolution = new Vector2(world.Screen.Width, world.Screen.Height);
        canvas.GameObject.SetActive(around != null);
        if (around is not Rect r) return;
        Frame(0, r, Gap, Edge);
        Frame(4, r, Gap + (Edge - Bright) / 2f, Bright);
    }

    private void Frame(int first, Rect r, float gap, float thickness)
    {
        float x0 = r.X - gap, y0 = r.Y - gap, x1 = r.XMax + gap, y1 = r.YMax + gap;
        Place(bars[first], x0 - thickness, y0 - thickness, x1 - x0 + 2 * thickness, thickness);
        Place(bars[first + 1], x0 - thickness, y1, x1 - x0 + 2 * thickness, thickness);
        Place(bars[first + 2], x0 - thickness, y0, thickness, y1 - y0);
        Place(bars[first + 3], x1, y0, thickness, y1 - y0);
    }

    private static void Place(RectTransform bar, float x, float y, float width, float height)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        bar.SizeDelta = new Vector2(width, height);
    }
}
