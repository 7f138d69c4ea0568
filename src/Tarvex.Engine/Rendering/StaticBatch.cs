using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Merges a level's static scenery once the level is built: every drawn renderer marked
/// <see cref="MeshRenderer.IsStatic"/> is baked into one mesh per material and per square of the ground
/// <see cref="CellSize"/> wide (split only where a mesh would outgrow 16-bit indices), and drawn by one renderer
/// under this object; the originals are switched off and stay, for whatever refers to them. Squares rather than
/// one mesh for the whole level, so that what is out of view is culled and what is far can draw coarser: where
/// <see cref="LevelsOf"/> gives a piece coarser meshes, its square's batch gets a <see cref="LodGroup"/> with
/// <see cref="Thresholds"/>, sized by the largest such piece in it (its longest side). Renderers that cast blobs, belong to a model,
/// have a visibility listener, or whose material fades, blends or carries properties are left alone: merged, they
/// would lose what makes them what they are.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>A merged mesh stays under this many vertices, so it keeps 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The side of a square of ground whose scenery is merged together. Small enough that a square at the edge of
    /// the view is mostly culled and that one level of detail suits all of it; large enough that a level's scenery
    /// stays a few dozen draws.
    /// </summary>
    public const float CellSize = 8f;

    private readonly List<MeshRenderer> merged = new();
    private readonly List<MeshRenderer> batches = new();

    /// <summary>The renderers switched off because their triangles are in a batch.</summary>
    public IReadOnlyList<MeshRenderer> Merged => merged;

    /// <summary>The renderers that draw the merged meshes.</summary>
    public IReadOnlyList<MeshRenderer> Batches => batches;

    /// <summary>
    /// The coarser meshes of a piece of scenery, one per entry of <see cref="Thresholds"/> (null: the piece is left
    /// out at that level), or null when the piece has none and draws whole at every level.
    /// </summary>
    public Func<MeshRenderer, Mesh?[]?>? LevelsOf { get; set; }

    /// <summary>Heights on screen in pixels below which the coarser levels draw (see <see cref="LodGroup.Thresholds"/>).</summary>
    public IReadOnlyList<float> Thresholds { get; set; } = [];

    // Activation comes after the whole level's creation, so every renderer the level built is in the scene by now.
    protected internal override void OnActivated() => Combine();

    /// <summary>Whether <paramref name="r"/> can be drawn as part of a batch without changing how it looks or behaves.</summary>
    public static bool CanMerge(MeshRenderer r)
    {
        if (!r.IsStatic || !r.IsDrawn || r.Mesh!.VertexCount == 0 || r.CastsShadow || r.Group != null || r.HasVisibilityListener) return false;
        var m = r.SharedMaterial;
        return m.Shader != ShaderKind.HeightFade && m.PropertyCount == 0 && !m.Transparent && m.Color.A >= 0.999f;
    }

    /// <summary>The square of ground a renderer's scenery is merged in, by the middle of its bounds.</summary>
    public static (int X, int Z) CellOf(MeshRenderer r)
    {
        var centre = r.Bounds.Center;
        return ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
    }

    private readonly record struct Piece(MeshRenderer Renderer, Mesh?[]? Coarser);

    private sealed class Cell(Material material, (int X, int Z) square)
    {
        public readonly Material Material = material;
        public readonly (int X, int Z) Square = square;
        public readonly List<Piece> Pieces = new();
    }

    /// <summary>Merges what can be merged now; a second call finds nothing left to merge.</summary>
    public void Combine()
    {
        var renderers = RenderScene.For(World).Renderers;
        // Grouped by material and square in first-seen order, so the same level always builds the same batches.
        var cells = new List<Cell>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r)) continue;
            var square = CellOf(r);
            var cell = cells.Find(c => ReferenceEquals(c.Material, r.SharedMaterial) && c.Square == square);
            if (cell == null)
            {
                cell = new Cell(r.SharedMaterial, square);
                cells.Add(cell);
            }
            var coarser = Thresholds.Count == 0 ? null : LevelsOf?.Invoke(r);
            if (coarser != null && coarser.Length != Thresholds.Count)
            {
                throw new InvalidOperationException($"Static batch '{Name}': {r.Name} has {coarser.Length} coarser meshes for {Thresholds.Count} coarser levels.");
            }
            cell.Pieces.Add(new Piece(r, coarser));
        }
        var levels = new MeshBuilder[Thresholds.Count + 1];
        for (var l = 0; l < levels.Length; l++) levels[l] = new MeshBuilder();
        foreach (var cell in cells)
        {
            // A lone renderer gains nothing from being copied into a batch of one, unless a coarser level saves some of it.
            if (cell.Pieces.Count < 2 && cell.Pieces[0].Coarser == null) continue;
            for (var start = 0; start < cell.Pieces.Count;)
            {
                var end = FitsFrom(cell.Pieces, start, levels.Length);
                AddBatch(cell, start, end, levels);
                start = end;
            }
        }
    }

    // The end of the run of pieces from start whose every level stays under 16-bit indices.
    private static int FitsFrom(List<Piece> pieces, int start, int levelCount)
    {
        Span<int> vertices = stackalloc int[levelCount];
        var end = start;
        for (; end < pieces.Count; end++)
        {
            var fits = true;
            for (var l = 0; l < levelCount; l++)
            {
                var count = MeshAt(pieces[end], l)?.VertexCount ?? 0;
                if (vertices[l] + count > MaxVertices) fits = false;
            }
            if (!fits && end > start) break;
            for (var l = 0; l < levelCount; l++) vertices[l] += MeshAt(pieces[end], l)?.VertexCount ?? 0;
        }
        return end;
    }

    private static Mesh? MeshAt(Piece piece, int level) => level == 0 || piece.Coarser == null ? piece.Renderer.Mesh : piece.Coarser[level - 1];

    private void AddBatch(Cell cell, int start, int end, MeshBuilder[] levels)
    {
        // The batch stands amid the pieces that change with distance, so the size on screen it is judged by is theirs.
        var detailed = false;
        Bounds? around = null, aroundDetailed = null;
        var largest = 0f;
        for (var i = start; i < end; i++)
        {
            var piece = cell.Pieces[i];
            var bounds = piece.Renderer.Bounds;
            around = around?.Encapsulate(bounds) ?? bounds;
            if (piece.Coarser == null) continue;
            detailed = true;
            aroundDetailed = aroundDetailed?.Encapsulate(bounds) ?? bounds;
            // Its longest side, whichever way it lies: a flat pad is as large on screen as it is wide.
            largest = MathF.Max(largest, MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z)));
        }
        var go = World.CreateObject($"Static {cell.Material.Name} {batches.Count}", Transform);
        go.Transform.Position = (aroundDetailed ?? around)!.Value.Center;
        if (!Matrix4x4.Invert(go.Transform.LocalToWorldMatrix, out var toBatch)) toBatch = Matrix4x4.Identity;
        var levelCount = detailed ? levels.Length : 1;
        for (var l = 0; l < levelCount; l++)
        {
            levels[l].Clear();
            for (var i = start; i < end; i++)
            {
                var piece = cell.Pieces[i];
                var mesh = MeshAt(piece, l);
                if (mesh != null) levels[l].Add(mesh, piece.Renderer.Transform.LocalToWorldMatrix * toBatch, Color.White);
            }
        }
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = levels[0].Build(go.Name);
        renderer.SharedMaterial = cell.Material;
        if (detailed)
        {
            var group = go.AddComponent<LodGroup>();
            group.Thresholds = Thresholds;
            group.Size = largest;
            var coarser = new Mesh?[levels.Length - 1];
            for (var l = 1; l < levels.Length; l++) coarser[l - 1] = levels[l].VertexCount == 0 ? null : levels[l].Build($"{go.Name} level {l}");
            group.Add(renderer, coarser);
        }
        batches.Add(renderer);
        for (var i = start; i < end; i++)
        {
            var r = cell.Pieces[i].Renderer;
            merged.Add(r);
            r.Enabled = false;
        }
    }
}
