using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>Fits its rectangle's anchors to the screen's safe area, once, when created.</summary>
public class SafeAreaFitter : Component
{
    protected override void OnCreated()
    {
        var rect = GetComponent<RectTransform>()!;
        var area = World.Screen.SafeArea;
        float w = World.Screen.Width, h = World.Screen.Height;
        // Offsets stay as authored: with zero offsets the rectangle covers exactly the safe area.
        rect.AnchorMin = new Vector2(area.X / w, area.Y / h);
        rect.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
