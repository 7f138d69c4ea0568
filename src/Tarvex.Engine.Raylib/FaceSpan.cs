using System.Numerics;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// How large a mesh's faces are once placed: fog worked out at a face's corners and spread across it holds only
/// while the face is small against the distance the fog grows over.
/// </summary>
public static class FaceSpan
{
    /// <summary>A face longer than this in the world (a ground, seen from end to end) is fogged per pixel.</summary>
    public const float PixelFogFrom = 8f;

    /// <summary>The longest edge of any of the mesh's triangles, in the mesh's own units.</summary>
    public static float LongestEdge(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var longest = 0f;
        for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            Vector3 a = vertices[mesh.GetIndex(i)], b = vertices[mesh.GetIndex(i + 1)], c = vertices[mesh.GetIndex(i + 2)];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>Whether faces up to <paramref name="longestEdge"/> long, placed by <paramref name="world"/>, need the per-pixel fog.</summary>
    public static bool NeedsPixelFog(float longestEdge, in Matrix4x4 world)
    {
        if (longestEdge <= PixelFogFrom * 0.01f) return false;
        var stretch = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return longestEdge * longestEdge * stretch > PixelFogFrom * PixelFogFrom;
    }
}
