using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Makes interface objects: every element needs a rectangle bound to its parent from the start.</summary>
public static class UiFactory
{
    /// <summary>A new interface element on the UI layer, as a root or under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(World world, string name, Transform? parent)
    {
        var go = world.CreateObject(name, parent);
        go.Layer = Layers.UI;
        return AddRect(go);
    }

    /// <summary>A root canvas with its rectangle.</summary>
    public static Canvas CreateCanvas(World world, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0f, int sortOrder = 0)
    {
        var rect = CreateElement(world, name, null);
        var canvas = new Canvas { ReferenceResolution = referenceResolution, MatchWidthOrHeight = matchWidthOrHeight, SortOrder = sortOrder };
        rect.GameObject.AddComponent(canvas);
        return canvas;
    }

    /// <summary>An element with an image, sized in canvas units.</summary>
    public static Image CreateImage(World world, string name, Transform? parent, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rect = CreateElement(world, name, parent);
        rect.SizeDelta = size;
        var image = new Image { Color = color, Sprite = sprite };
        return rect.GameObject.AddComponent(image);
    }

    /// <summary>An element with a text label, sized in canvas units.</summary>
    public static Text CreateText(World world, string name, Transform? parent, Vector2 size, string value, float fontSize = 36)
    {
        var rect = CreateElement(world, name, parent);
        rect.SizeDelta = size;
        var text = new Text { Value = value, FontSize = fontSize };
        return rect.GameObject.AddComponent(text);
    }

    /// <summary>An element with an image and a button that tints it.</summary>
    public static Button CreateButton(World world, string name, Transform? parent, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = CreateImage(world, name, parent, size, color, sprite);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetImage = image;
        return button;
    }

    /// <summary>Gives an existing object a rectangle bound to its current parent (or returns the one it has).</summary>
    public static RectTransform AddRect(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.Bind();
        return rect;
    }
}
