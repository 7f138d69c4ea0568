using System.Numerics;

namespace Tarvex.Engine;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule of <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleAxis Axis { get; set; } = CapsuleAxis.Y;

    /// <summary>The world centres of the two cap spheres and the world radius.</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float along, across;
        Vector3 dir;
        switch (Axis)
        {
            case CapsuleAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); dir = Vector3.UnitX; break;
            case CapsuleAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); dir = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); dir = Vector3.UnitY; break;
        }
        radius = MathF.Abs(Radius) * across;
        // A capsule shorter than its two caps is a sphere.
        var half = MathF.Max(MathF.Abs(Height) * along * 0.5f - radius, 0f);
        var c = Transform.TransformPoint(Center);
        var w = Transform.TransformDirection(dir);
        a = c - w * half;
        b = c + w * half;
    }

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        GetWorldSegment(out var a, out var b, out var r);
        return RayShapes.Capsule(ray, a, b, r, out distance, out normal);
    }
}
