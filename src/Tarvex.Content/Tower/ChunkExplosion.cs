/*
 * Builds the burst shown for a cleared floor and animates it. Build lays out the chunks in a fixed
 * pattern under one root, registers their transforms with a ChunkBurst and adds a one-shot dust
 * system. On activation ChunkBurst gives each chunk random tweens, so the layout repeats but the
 * flight differs.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Tower;

/// <summary>A cleared floor bursting: stone chunks thrown out and falling, with a puff of dust.</summary>
public static class ChunkExplosion
{
    public const string TemplateName = "ChunkExplosion";

    public const int ChunkCount = 14;

    public static Template Template { get; } = new(TemplateName, Build);

    private static readonly Material ChunkMaterial = new("Chunks", Color.White);

    // One tinted cube per stone colour, shared by every burst.
    private static readonly Lazy<Mesh>[] ChunkMeshes =
    [
        new(() => Tinted(TowerLook.Stone)),
        new(() => Tinted(TowerLook.StoneDark)),
        new(() => Tinted(TowerLook.Slab)),
    ];

    private static Mesh Tinted(Color color) => new MeshBuilder().Add(Primitives.Box, Vector3.Zero, Vector3.One, color).BuildInterned("Chunk");

    private static GameObject Build(World world)
    {
        var root = world.CreateObject("Chunk explosion");
        var burst = root.AddComponent<ChunkBurst>();
        for (var i = 0; i < ChunkCount; i++)
        {
            // Gives 0.35, 0.6 or 0.85. The same remainder picks the mesh, so each stone colour has
            // one size.
            var size = 0.35f + 0.25f * (i % 3);
            // The remainders by 5, 4 and 3 repeat together only after 60 chunks, so all 14 offsets
            // differ. Chunk 7, for example, gets (0, 2.7, 0).
            var chunk = TowerLook.AddMesh(world, "Chunk " + i, root.Transform, ChunkMeshes[i % 3].Value, ChunkMaterial,
                new Vector3(((i % 5) - 2) * 1.2f, 0.6f + (i % 4) * 0.7f, ((i % 3) - 1) * 1.1f));
            chunk.Transform.LocalScale = new Vector3(size);
            burst.chunks.Add(chunk.Transform);
        }
        var dust = world.CreateObject("Dust", root.Transform).AddComponent<ParticleSystem>();
        dust.Looping = false;
        dust.Duration = 0.6f;
        // With no continuous emission, the dust comes only from the burst below.
        dust.RateOverTime = 0f;
        dust.Bursts = [new ParticleBurst(0f, 28)];
        dust.Shape = EmissionShape.Sphere;
        dust.ShapeRadius = 2.5f;
        dust.StartLifetime = new FloatRange(0.6f, 1.1f);
        dust.StartSpeed = new FloatRange(1.5f, 3.5f);
        dust.StartSize = new FloatRange(0.5f, 1.1f);
        dust.GravityModifier = -0.1f;
        dust.SizeOverLifetime = new FloatGradient(0.6f, 1.4f);
        dust.ColorOverLifetime = new ColorGradient(new Color(0.9f, 0.85f, 0.75f, 0.9f), new Color(0.9f, 0.85f, 0.75f, 0f));
        dust.SimulationSpace = SimulationSpace.World;
        return root;
    }
}

/// <summary>Throws the chunks outwards and lets them fall and shrink away, within the effect's two seconds.</summary>
public sealed class ChunkBurst : Component
{
    /// <summary>
    /// Filled by Build after the component is added; it must be complete before OnActivated runs,
    /// or the chunks left out stay still.
    /// </summary>
    internal readonly List<Transform> chunks = new();

    protected override void OnActivated()
    {
        var tweens = World.Tweens;
        for (var i = 0; i < chunks.Count; i++)
        {
            var t = chunks[i];
            var start = t.Position;
            var centre = Transform.Position + new Vector3(0, 1.8f, 0);
            var away = start - centre;
            away.Y = 0;
            // Normalizing a zero vector would give NaN positions, so a chunk directly above or
            // below the centre is sent along X instead. Chunk 7, built with x and z offsets of 0,
            // is such a case.
            if (away.LengthSquared() < 1e-4f) away = Vector3.UnitX;
            away = Vector3.Normalize(away) * Random.Range(1.5f, 3.5f);
            var peak = start + away + new Vector3(0, Random.Range(0.8f, 2.2f), -1.2f);
            // Measured from the start, not the peak: a throw of 2 units lands 3.6 units out,
            // before the shift in z.
            var land = start + away * 1.8f + new Vector3(0, -4.5f, -2f);
            var spin = Quaternion.CreateFromYawPitchRoll(Random.Range(-3f, 3f), Random.Range(-3f, 3f), Random.Range(-3f, 3f));
            tweens.Sequence(t)
                .Append(tweens.Move(t, peak, 0.35f).SetEase(Ease.OutQuad))
                .Append(tweens.Move(t, land, 0.9f).SetEase(Ease.InSine));
            // Lasts as long as the two moves together, 0.35 + 0.9 seconds, so the chunk turns
            // until it lands.
            tweens.LocalRotate(t, spin, 1.25f).SetEase(Ease.Linear);
            // Runs from 1.1 to 1.6 seconds, so shrinking begins 0.15 seconds before the fall ends.
            tweens.Scale(t, Vector3.Zero, 0.5f).SetDelay(1.1f).SetEase(Ease.InSine);
        }
    }
}
