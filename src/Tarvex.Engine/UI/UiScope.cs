using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Where interface elements are being made: a world and the parent they go under. Each element is made at
/// once, in the order written, and <see cref="Ui.Children{T}"/> opens a scope under it, so the nesting of the
/// builder's lambdas is the nesting of the tree.
/// </summary>
public readonly struct UiScope(World world, Transform? parent)
{
    public World World { get; } = world;

    /// <summary>The parent of what is made here; none for a template's root, which its user places.</summary>
    public Transform? Parent { get; } = parent;

    public RectTransform Element(string name) => UiFactory.CreateElement(World, name, Parent);

    public Image Image(string name, Vector2 size, Color color, Sprite? sprite = null) =>
        UiFactory.CreateImage(World, name, Parent, size, color, sprite);

    public Text Text(string name, Vector2 size, string value, float fontSize = 36) =>
        UiFactory.CreateText(World, name, Parent, size, value, fontSize);

    public Button Button(string name, Vector2 size, Color color, Sprite? sprite = null) =>
        UiFactory.CreateButton(World, name, Parent, size, color, sprite);
}

/// <summary>
/// The builder's chain: each call changes the element it is given and hands it back, so an element's whole
/// set-up (place, components, children, handlers) reads as one expression.
/// </summary>
public static class Ui
{
    /// <summary>A scope for making elements under <paramref name="parent"/>.</summary>
    public static UiScope Under(World world, Transform parent) => new(world, parent);

    /// <summary>A scope for a root element with no parent yet.</summary>
    public static UiScope Root(World world) => new(world, null);

    /// <summary>Makes the children of <paramref name="element"/> in <paramref name="build"/>, in order.</summary>
    public static T Children<T>(this T element, Action<UiScope> build) where T : Component
    {
        build(new UiScope(element.World, element.Transform));
        return element;
    }

    /// <summary>
    /// Places the element at <paramref name="position"/> from its anchor; <paramref name="anchor"/> (both
    /// corners at one point) and <paramref name="pivot"/> are left as they are unless given.
    /// </summary>
    public static T At<T>(this T element, Vector2 position, Vector2? anchor = null, Vector2? pivot = null) where T : Component
    {
        var rect = Rect(element);
        if (anchor is Vector2 a) rect.AnchorMin = rect.AnchorMax = a;
        if (pivot is Vector2 p) rect.Pivot = p;
        rect.AnchoredPosition = position;
        return element;
    }

    public static T At<T>(this T element, float x, float y) where T : Component => element.At(new Vector2(x, y));

    /// <summary>Fills the parent's rectangle.</summary>
    public static T Stretch<T>(this T element) where T : Component
    {
        Rect(element).StretchToParent();
        return element;
    }

    public static T Sized<T>(this T element, Vector2 size) where T : Component
    {
        Rect(element).SizeDelta = size;
        return element;
    }

    /// <summary>Lets presses pass through to what lies under the graphic.</summary>
    public static T NoRaycast<T>(this T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>Adds a component of type <typeparamref name="TAdded"/> to the element's object.</summary>
    public static T Add<T, TAdded>(this T element, out TAdded added) where T : Component where TAdded : Component, new()
    {
        added = element.GameObject.AddComponent<TAdded>();
        return element;
    }

    /// <summary>Adds a component made by the caller (with its values set) to the element's object.</summary>
    public static T Add<T, TAdded>(this T element, TAdded component, out TAdded added) where T : Component where TAdded : Component
    {
        added = element.GameObject.AddComponent(component);
        return element;
    }

    /// <summary>Adds a component and sets it up, when nothing else needs to hold it.</summary>
    public static T With<T, TAdded>(this T element, Action<TAdded> setup) where T : Component where TAdded : Component, new()
    {
        setup(element.GameObject.AddComponent<TAdded>());
        return element;
    }

    /// <summary>Hands the element out to a variable without breaking the chain.</summary>
    public static T Keep<T>(this T element, out T kept) where T : Component
    {
        kept = element;
        return element;
    }

    /// <summary>Runs <paramref name="setup"/> on the element itself (values with no chain call of their own).</summary>
    public static T Set<T>(this T element, Action<T> setup) where T : Component
    {
        setup(element);
        return element;
    }

    /// <summary>Calls <paramref name="click"/> on every click, for as long as <paramref name="owner"/> lives (if given).</summary>
    public static Button Click(this Button button, Action click, Component? owner = null)
    {
        button.OnClick.Add(click, owner);
        return button;
    }

    private static RectTransform Rect(Component element) =>
        element as RectTransform ?? element.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{element.GameObject.Name}' is not an interface element: it has no rectangle.");
}
