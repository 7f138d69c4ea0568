using System.Numerics;

namespace Tarvex.Engine;

/// <summary>One recorded point of a trail, in world space, with its width and colour for its age.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public float Age;
    public float Width;
    public Color Color;
}
