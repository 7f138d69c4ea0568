namespace Tarvex.Engine;

/// <summary>
/// A modal card or screen that the player can back out of. Escape (through <see cref="DismissTopMost"/>), its
/// close button and a press on its <see cref="Backdrop"/> all raise <see cref="OnDismiss"/>; what dismissing
/// means (close, resume, go back) is the owner's handler.
/// </summary>
public sealed class Modal : Component
{
    public GameEvent OnDismiss { get; } = new();

    public void Dismiss() => OnDismiss.Raise();

    protected internal override void OnCreated() => Registry(World).Modals.Add(this);

    protected internal override void OnRemoved() => World.FindService<ModalRegistry>()?.Modals.Remove(this);

    private static ModalRegistry Registry(World world) => world.GetService(static _ => new ModalRegistry());

    private sealed class ModalRegistry
    {
        public readonly List<Modal> Modals = new();
    }

    /// <summary>The showing modal drawn on top of the others (highest canvas, then latest in drawing order), or null.</summary>
    public static Modal? TopMost(World world)
    {
        var list = world.FindService<ModalRegistry>()?.Modals;
        if (list == null) return null;
        Modal? top = null;
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.IsAlive() || !m.GameObject.ActiveInHierarchy) continue;
            if (top == null || DrawnAfter(m, top)) top = m;
        }
        return top;
    }

    /// <summary>Dismisses the top-most showing modal; false when none shows.</summary>
    public static bool DismissTopMost(World world)
    {
        var top = TopMost(world);
        if (top == null) return false;
        top.Dismiss();
        return true;
    }

    private static bool DrawnAfter(Modal a, Modal b)
    {
        var roots = CanvasSystem.For(a.World).OrderedRootCanvases();
        var ra = roots.IndexOf(RootCanvas(a.Transform)!);
        var rb = roots.IndexOf(RootCanvas(b.Transform)!);
        if (ra != rb) return ra > rb;
        return CompareTreeOrder(a.Transform, b.Transform) > 0;
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    // Depth first, parent before children: the order the canvas walk draws in.
    private static int CompareTreeOrder(Transform a, Transform b)
    {
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static int IndexIn(IReadOnlyList<Transform> siblings, Transform t)
    {
        for (var i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == t) return i;
        }
        return -1;
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var p = t; p.Parent != null; p = p.Parent) path.Insert(0, IndexIn(p.Parent.Children, p));
        return path;
    }
}
