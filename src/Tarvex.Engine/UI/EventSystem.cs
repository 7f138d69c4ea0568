using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// The pointer's way into the interface: hit tests in drawing order (topmost first) and click dispatch. A
/// primary press goes to the topmost element that accepts hits; if that element is, or is inside, a button,
/// the button is armed and clicks when the release comes on it too; anything else on top (a passive panel)
/// swallows the press. Presses and releases are taken in the order they arrived, several in a frame if need be.
/// Dispatch runs before the game's own Ticks, from a component on a persistent object the system owns.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly CanvasSystem canvases;
    private GameObject? driver;
    private long pressOverUiFrame = -1;
    // PERF: reused by every dispatch so a press allocates nothing.
    private readonly List<UiHit> dispatchHits = new(64);

    private EventSystem(World world)
    {
        this.world = world;
        canvases = CanvasSystem.For(world);
    }

    /// <summary>The event system of a world, made on first use; it makes sure its dispatcher exists.</summary>
    public static EventSystem For(World world)
    {
        var system = world.GetService(static w => new EventSystem(w));
        system.EnsureDriver();
        return system;
    }

    /// <summary>The button that the last dispatched press clicked, if any.</summary>
    public Button? LastClicked { get; private set; }

    /// <summary>The interactable button under a hovering pointer, topmost; null when none.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>Raised when the pointer comes to rest on an interactable button it was not on.</summary>
    public GameEvent<Button> ButtonHovered { get; } = new();

    /// <summary>Raised after a button's own click handlers.</summary>
    public GameEvent<Button> ButtonClicked { get; } = new();

    /// <summary>A press on a button that is shown but switched off (a price not met, a locked slot).</summary>
    public GameEvent<Button> ButtonRefused { get; } = new();

    /// <summary>Every element that accepts hits under a screen pixel, topmost first.</summary>
    public void RaycastAll(Vector2 screenPixel, List<UiHit> results)
    {
        results.Clear();
        var regions = canvases.CollectHitRegions();
        for (var i = regions.Count - 1; i >= 0; i--)
        {
            var r = regions[i];
            if (r.Contains(screenPixel)) results.Add(new UiHit(r.Rect.GameObject, r.Rect, r.Canvas));
        }
    }

    /// <summary>True when an active element that accepts hits (an image or label with hits on, a button, a passive panel) is under the pixel.</summary>
    public bool IsPointerOverUI(Vector2 screenPixel)
    {
        var regions = canvases.CollectHitRegions();
        for (var i = regions.Count - 1; i >= 0; i--)
        {
            if (regions[i].Contains(screenPixel)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the pointer is over the interface now, or this frame's press already landed on it. The second
    /// half matters when a click hides what it hit (an answer button closes its panel): the same tap must not
    /// fall through to the world behind it later in the frame.
    /// </summary>
    public bool IsPointerOverUI() =>
        pressOverUiFrame == world.Clock.FrameCount || IsPointerOverUI(world.Input.PointerPosition);

    /// <summary>Where to press to hit an element: its rectangle's centre in screen pixels.</summary>
    public Vector2 ScreenCenterOf(RectTransform rect) => rect.WorldCenter;

    /// <summary>The button a press went down on and has not been released from yet; null when none.</summary>
    public Button? PressedButton { get; private set; }

    internal void DispatchPointer()
    {
        var input = world.Input;
        UpdateHover(input);
        var edges = input.PrimaryEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            if (edges[i].Down) PointerDown(edges[i].Position);
            else PointerUp(edges[i].Position);
        }
        // The pressed look lasts while the button is held and the pointer still on it: sliding off shows it will not act.
        if (PressedButton.IsAlive()) PressedButton!.IsHeldDown = input.PrimaryHeld && ReferenceEquals(ButtonAt(input.PointerPosition), PressedButton);
    }

    // A press arms the button under it; only its release on the same button clicks (a slide off lets the
    // player change their mind). A modal's shade acts at once: it is not a button, nothing is armed.
    private void PointerDown(Vector2 position)
    {
        LastClicked = null;
        Disarm();
        RaycastAll(position, dispatchHits);
        if (dispatchHits.Count == 0) return;
        pressOverUiFrame = world.Clock.FrameCount;
        var top = dispatchHits[0].GameObject;
        dispatchHits.Clear();
        var button = top.GetComponentInParent<Button>();
        if (button == null)
        {
            // A press on a modal's shade (outside its card) is the player backing out of it.
            top.GetComponent<Backdrop>()?.Press();
            return;
        }
        PressedButton = button;
        button.IsHeldDown = true;
    }

    private void PointerUp(Vector2 position)
    {
        var button = PressedButton;
        Disarm();
        if (!button.IsAlive() || !ReferenceEquals(ButtonAt(position), button)) return;
        pressOverUiFrame = world.Clock.FrameCount;
        Activate(button!);
    }

    /// <summary>Clicks a button as a completed tap on it does, or refuses as a tap on a switched-off one does.</summary>
    public bool Activate(Button button)
    {
        if (button.Press())
        {
            LastClicked = button;
            ButtonClicked.Raise(button);
            return true;
        }
        if (!button.Interactable && button.IsActiveAndEnabled && CanvasGroup.AllowsInteraction(button.GameObject))
        {
            // A group that forbids interaction (a panel fading in) is not the player's fault: no refusal then.
            ButtonRefused.Raise(button);
        }
        return false;
    }

    private void Disarm()
    {
        if (PressedButton.IsAlive()) PressedButton!.IsHeldDown = false;
        PressedButton = null;
    }

    /// <summary>The button (interactable or not) whose element is topmost under the pixel; null when none.</summary>
    public Button? ButtonAt(Vector2 screenPixel)
    {
        RaycastAll(screenPixel, dispatchHits);
        var button = dispatchHits.Count > 0 ? dispatchHits[0].GameObject.GetComponentInParent<Button>() : null;
        dispatchHits.Clear();
        return button;
    }

    private void UpdateHover(IInput input)
    {
        Button? now = null;
        if (input.PointerHovers)
        {
            RaycastAll(input.PointerPosition, dispatchHits);
            if (dispatchHits.Count > 0) now = dispatchHits[0].GameObject.GetComponentInParent<Button>();
            dispatchHits.Clear();
            if (now != null && !now.IsInteractable()) now = null;
        }
        var before = Hovered;
        if (ReferenceEquals(now, before)) return;
        if (before.IsAlive()) before!.IsHovered = false;
        Hovered = now;
        if (now == null) return;
        now.IsHovered = true;
        ButtonHovered.Raise(now);
    }

    private void EnsureDriver()
    {
        if (driver.IsAlive()) return;
        driver = world.CreateObject("EventSystem");
        world.DontDestroyOnLoad(driver);
        driver.AddComponent(new PointerDispatcher(this));
    }
}

/// <summary>Runs the frame's input model, the press dispatch and the focus ahead of every game Tick.</summary>
[ExecutionOrder(-1000)]
internal sealed class PointerDispatcher(EventSystem system) : Component
{
    protected internal override void Tick()
    {
        Controls.For(World).Update();
        system.DispatchPointer();
        Focus.For(World).Navigate();
    }
}
