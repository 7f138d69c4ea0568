using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>World, viewport and screen points as positions measured from the centre of a canvas.</summary>
public static class CanvasPositioningExtensions
{
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera)
    {
        if (!camera.IsAlive()) camera = Camera.Main(canvas.World);
        var viewport = camera!.WorldToViewportPoint(worldPosition);
        return canvas.ViewportToCanvasPosition(viewport);
    }

    /// <summary>(0, 0) is the canvas centre and (−w/2, −h/2) its bottom-left corner; z is always 0.</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = canvas.RectTransform.SizeDelta;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var screen = canvas.World.Screen;
        var viewport = new Vector3(screenPosition.X / screen.Width, screenPosition.Y / screen.Height, 0f);
        return canvas.ViewportToCanvasPosition(viewport);
    }
}
