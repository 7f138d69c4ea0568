namespace Tarvex.Engine;

/// <summary>
/// A window in the interface onto a piece of the 3D world: the backend clears the element's rectangle to
/// <see cref="Graphic.Color"/> and draws, through <see cref="Camera"/>, only the renderers under
/// <see cref="Root"/>, in the element's place in the drawing order. Keep the root out of the main camera's sight.
/// </summary>
public sealed class SceneView : Graphic
{
    public Camera? Camera { get; set; }

    /// <summary>What the view shows: this object and everything under it.</summary>
    public Transform? Root { get; set; }
}
