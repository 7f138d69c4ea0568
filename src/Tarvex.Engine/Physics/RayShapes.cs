/*
 * Finds where a ray first enters a sphere or capsule, giving distance and outward normal. The
 * capsule test solves for its cylindrical side, then runs the sphere test on both ends and keeps
 * the nearest entry. Both count a start inside or on the surface as a miss.
 */
using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Ray entry tests against world-space shapes; the ray's direction is a unit vector.</summary>
internal static class RayShapes
{
    public static bool Sphere(in Ray ray, Vector3 centre, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var oc = ray.Origin - centre;
        var c = oc.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        var b = Vector3.Dot(oc, ray.Direction);
        // The start is outside by now, so a positive b means the ray heads away from the centre.
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry. Starting 5 from the centre, aimed at it, with radius 1: c
        // = 24, b = -5, disc = 1, distance = 4.
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0f) return false;
        normal = Vector3.Normalize(ray.GetPoint(distance) - centre);
        return true;
    }

    public static bool Capsule(in Ray ray, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 < 1e-12f) return Sphere(ray, a, radius, out distance, out normal);
        // Without this, a ray from mid-capsule along the axis would hit an end sphere from within.
        if (DistanceToSegmentSquared(ray.Origin, a, axis, len2) <= radius * radius) return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        // The side: the infinite cylinder around the axis, kept where the hit projects inside the segment.
        var len = MathF.Sqrt(len2);
        var u = axis / len;
        var oa = ray.Origin - a;
        // Removing the parts along the axis leaves a circle test; dPerp stays unnormalised so that
        // t still measures distance along the whole ray.
        var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
        var oPerp = oa - u * Vector3.Dot(oa, u);
        var qa = dPerp.LengthSquared();
        // A ray parallel to the axis has qa near zero, an unusable divisor, and can enter only
        // through a cap.
        if (qa > 1e-12f)
        {
            var qb = Vector3.Dot(dPerp, oPerp);
            var qc = oPerp.LengthSquared() - radius * radius;
            var disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t >= 0f)
                {
                    var p = ray.GetPoint(t);
                    var along = Vector3.Dot(p - a, u);
                    if (along >= 0f && along <= len)
                    {
                        best = t;
                        bestNormal = Vector3.Normalize(p - (a + u * along));
                    }
                }
            }
        }
        // The caps: whichever end sphere the ray meets first, if earlier than the side.
        if (Sphere(ray, a, radius, out var ta, out var na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }
        if (Sphere(ray, b, radius, out var tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 axis, float len2)
    {
        // Capsule has already sent a near-zero len2 to Sphere, so this division is sound.
        var t = Math.Clamp(Vector3.Dot(p - a, axis) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + axis * t);
    }
}
