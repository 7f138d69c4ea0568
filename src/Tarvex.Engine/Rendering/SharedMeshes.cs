namespace Tarvex.Engine;

/// <summary>
/// Read-only meshes found by their geometry. A model's parts are built again for every copy of the model;
/// handing out one mesh for equal geometry lets every copy of a look draw from the same
/// mesh, and a changed look (other colours, other parts) builds other geometry and so gets its own.
/// </summary>
public static class SharedMeshes
{
    private static readonly Dictionary<ulong, List<Mesh>> ByContent = new();
    private static readonly Lock Gate = new();

    /// <summary>Distinct meshes handed out so far.</summary>
    public static int Count { get; private set; }

    /// <summary>The shared mesh with the builder's geometry, built (as <paramref name="name"/>) the first time it is asked for.</summary>
    public static Mesh Intern(MeshBuilder builder, string name)
    {
        var hash = builder.ContentHash();
        lock (Gate)
        {
            if (!ByContent.TryGetValue(hash, out var candidates))
            {
                candidates = new List<Mesh>(1);
                ByContent[hash] = candidates;
            }
            foreach (var mesh in candidates)
            {
                if (builder.SameContent(mesh)) return mesh;
            }
            var built = builder.BuildShared(name);
            candidates.Add(built);
            Count++;
            return built;
        }
    }
}
