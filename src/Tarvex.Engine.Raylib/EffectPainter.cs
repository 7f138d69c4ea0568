/*
 * Draws shadows, particles and trails as textured quads in rlgl's immediate mode. A shadow batch
 * is split over three calls: BeginShadows opens it, Shadow adds one quad per caster, and EndBatch
 * closes it. Particles and Trail each open and close a batch of their own, so they belong before
 * or after a shadow batch, not inside one. Both textures are made on the first draw that needs
 * them, which must come while the window is open, and live until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Particles and trails as camera-facing quads, and blob shadows as soft dark discs, all through rlgl's
/// batch with one small generated texture each: a few hundred quads cost far less than any mesh.
/// </summary>
public sealed class EffectPainter : IDisposable
{
    /// <summary>Darkness at the centre of a blob shadow.</summary>
    public const float ShadowAlpha = 0.38f;

    private Texture2D softDot;
    private Texture2D blob;
    /// <summary>
    /// Covers both textures together: their handles mean something only while this is true.
    /// </summary>
    private bool loaded;

    private void EnsureTextures()
    {
        if (loaded) return;
        loaded = true;
        // White at both ends of the gradient, with only the alpha falling, so the vertex colour
        // alone tints the dot and bilinear filtering brings in no dark fringe.
        var dot = GenImageGradientRadial(64, 64, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        softDot = LoadTextureFromImage(dot);
        UnloadImage(dot);
        var disc = GenImageGradientRadial(64, 64, 0.15f, new RlColor(0, 0, 0, 255), new RlColor(0, 0, 0, 0));
        blob = LoadTextureFromImage(disc);
        UnloadImage(disc);
        SetTextureFilter(softDot, TextureFilter.Bilinear);
        SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    /// <summary>One soft disc lying flat at <paramref name="center"/> (its y is the ground under the caster).</summary>
    public void BeginShadows()
    {
        EnsureTextures();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    /// <summary>
    /// Adds one quad, 2 * radiusX by 2 * radiusZ, to the batch BeginShadows opened; outside such a
    /// batch its vertices have no texture or draw mode to go with.
    /// </summary>
    public static void Shadow(Vector3 center, float radiusX, float radiusZ, float alpha)
    {
        var a = RaylibConvert.ToByte(alpha);
        Rlgl.Color4ub(0, 0, 0, a);
        Rlgl.Normal3f(0, 1, 0);
        // Counter-clockwise on screen seen from above (x right, z up the screen), so the disc faces up.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(center.X - radiusX, center.Y, center.Z - radiusZ);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(center.X + radiusX, center.Y, center.Z - radiusZ);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(center.X + radiusX, center.Y, center.Z + radiusZ);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(center.X - radiusX, center.Y, center.Z + radiusZ);
    }

    public static void EndBatch()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Each quad spans the given right and up vectors, so these should be the camera's unit axes:
    /// then a particle of size 0.5 reaches 0.25 each way from its centre.
    /// </summary>
    public void Particles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        EnsureTextures();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // An alpha of 0.004 is about 1/255, the smallest step a byte colour can show, so such
            // particles would cost a quad for next to nothing.
            if (p.Color.A <= 0.004f || p.Size <= 0f) continue;
            var centre = system.WorldPosition(p);
            var half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = RaylibConvert.ToRl(p.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u);
        }
        EndBatch();
    }

    /// <summary>
    /// Joins each point to the one after it, and the last to the transform's present position while
    /// the trail emits. Three points then give 0-1, 1-2 and 2-head; once emission stops, only the
    /// first two remain.
    /// </summary>
    public void Trail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var points = trail.Points;
        if (points.Length == 0) return;
        EnsureTextures();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        var head = new TrailPoint
        {
            Position = trail.Transform.Position,
            Width = trail.StartWidth,
            Color = trail.Color.Evaluate(0f),
        };
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = i + 1 < points.Length ? points[i + 1] : head;
            // Only the last point can end the loop here: its partner is the head, left out when
            // within 0.0001 units of it.
            if (i + 1 >= points.Length && (!trail.Emitting || Vector3.DistanceSquared(a.Position, b.Position) < 1e-8f)) break;
            Segment(a, b, cameraPosition);
        }
        EndBatch();
    }

    private static void Segment(in TrailPoint a, in TrailPoint b, Vector3 cameraPosition)
    {
        var along = b.Position - a.Position;
        if (along.LengthSquared() < 1e-10f) return;
        var mid = (a.Position + b.Position) * 0.5f;
        // Perpendicular to both the segment and the line to the camera, so the strip turns its
        // flat side to the viewer. It shrinks to zero when the segment points straight at the
        // camera, and normalising that would give NaN corners, hence the check below.
        var side = Vector3.Cross(along, cameraPosition - mid);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var sa = side * (a.Width * 0.5f);
        var sb = side * (b.Width * 0.5f);
        var ca = RaylibConvert.ToRl(a.Color);
        var cb = RaylibConvert.ToRl(b.Color);
        // The texture's middle row is opaque and its edges clear, so the strip has soft sides.
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(a.Position.X - sa.X, a.Position.Y - sa.Y, a.Position.Z - sa.Z);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(a.Position.X + sa.X, a.Position.Y + sa.Y, a.Position.Z + sa.Z);
        // The second pair of corners takes the other point's colour, so the GPU blends from one to
        // the other along the strip.
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(b.Position.X + sb.X, b.Position.Y + sb.Y, b.Position.Z + sb.Z);
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(b.Position.X - sb.X, b.Position.Y - sb.Y, b.Position.Z - sb.Z);
    }

    /// <summary>
    /// Corners come counter-clockwise from the bottom left as the viewer sees them, which keeps the
    /// front face towards the camera when culling is on.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    public void Dispose()
    {
        // With the window closed its GL context is gone, so there is nothing left to unload from.
        if (!loaded || !IsWindowReady()) return;
        UnloadTexture(softDot);
        UnloadTexture(blob);
        loaded = false;
    }
}
