using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Draws the world's meshes with the main camera's own View and Projection matrices, so that what is on
/// screen is exactly what the engine's projections and ray casts compute. Opaque meshes go first, as their
/// plan orders them (<see cref="OpaquePlan"/>: small parts baked into a few loads or instanced, then the large
/// meshes); then blob shadows; then transparent meshes far to near; then particles and trails.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>A run of at least this many equal opaque draws becomes one instanced call (when it is not baked).</summary>
    public const int InstancingThreshold = 3;

    /// <summary>
    /// A run of at least this many equal small draws stays instanced rather than baked: one call already holds it,
    /// and baking hundreds of copies would cost more than the instances. Below it, baking is cheaper even for runs
    /// the instancing would take: the software rasteriser pays for every instance as for a draw of its own.
    /// </summary>
    public const int LongRun = 64;

    /// <summary>Meshes of at most this many vertices are baked into the frame's batch; larger ones are drawn on their own.</summary>
    public const int MaxBakedVertices = 512;

    /// <summary>A blob reaches this far beyond its model's footprint, so its soft edge shows around the feet.</summary>
    public const float ShadowSpread = 1.6f;


    private readonly Log log;
    private readonly GpuMeshCache meshes = new();
    private readonly EffectPainter effects = new();
    private readonly DynamicBatch litBatch = new();
    private readonly DynamicBatch unlitBatch = new();
    // The main view's opaque draws, worked out in Prepare and drawn by DrawPrepared; an interface window onto the
    // world has its own, so drawing one between the two leaves the main view's as it was.
    private readonly OpaquePlan mainPlan = new();
    private readonly OpaquePlan viewPlan = new();
    // PERF: every per-frame list and buffer is kept and reused; a frame allocates nothing once they have grown.
    // Transparent draws and blobs are collected by each pass right before it draws them.
    private readonly List<DrawItem> transparent = new();
    private readonly Dictionary<Transform, int> shadowIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Bounds> shadowBounds = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[64];
    private long frame;
    // The render scene's count of added renderers when their meshes were last uploaded and the lists given room.
    private int roomMadeFor = -1;
    private Camera? preparedCamera;
    private RenderScene? preparedScene;
    private SceneProgram? lit, litInstanced, unlit, unlitInstanced, heightFade, litPixelFog;
    private bool programsFailed;

    public SceneRenderer(Log log)
    {
        this.log = log;
    }

    /// <summary>Draw calls and triangles of the last frame, for the benchmark and tests.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int MeshesUploaded => meshes.Count;

    /// <summary>The batches' buffers made so far (<see cref="DynamicBatch"/>): twice the loads a frame draws, once frames repeat.</summary>
    internal int BatchBuffers => litBatch.BufferCount + unlitBatch.BufferCount;

    /// <summary>
    /// Works out what the main camera sees this frame and how it will be drawn, and bakes and uploads the batches'
    /// loads, without touching a pixel: it may run while the last frame is still being filled.
    /// </summary>
    public void Prepare(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        preparedCamera = null;
        var camera = Camera.Main(world);
        var scene = world.FindService<RenderScene>();
        if (camera == null || scene == null || !EnsurePrograms()) return;
        meshes.BeginFrame();
        Plan(mainPlan, scene, camera.Transform.Position, null);
        preparedCamera = camera;
        preparedScene = scene;
    }

    /// <summary>Draws what the last <see cref="Prepare"/> worked out, once.</summary>
    public void DrawPrepared(World world)
    {
        if (preparedCamera is not Camera camera || preparedScene is not RenderScene scene) return;
        preparedCamera = null;
        DrawCollected(world, scene, camera, mainPlan, null);
    }

    /// <summary>
    /// Draws only the renderers under <paramref name="root"/> through <paramref name="camera"/>, into whatever
    /// viewport is set: an interface window onto the world. The main frame's culling does not apply to it.
    /// </summary>
    public void DrawView(World world, Camera camera, Transform root)
    {
        var scene = world.FindService<RenderScene>();
        if (scene == null || !EnsurePrograms()) return;
        Plan(viewPlan, scene, camera.Transform.Position, root);
        DrawCollected(world, scene, camera, viewPlan, root);
    }

    /// <summary>Lists what the camera sees, builds the opaque plan and uploads its loads: everything the draw will need.</summary>
    private void Plan(OpaquePlan plan, RenderScene scene, Vector3 cameraPosition, Transform? only)
    {
        // A plan built again before it was drawn (a frame that was not drawn) leaves its loads' buffers to be reused.
        if (!plan.Drawn) ReleaseLoads(plan);
        Collect(plan, scene, cameraPosition, only);
        plan.Build(batching: litBatch.Usable && unlitBatch.Usable, handOver: only == null);
        var steps = plan.Steps;
        for (var s = 0; s < steps.Length; s++)
        {
            if (steps[s].Kind == StepKind.Load) plan.SetBuffer(s, BatchOf(steps[s].Shader).Upload(plan.Items, plan.Members(steps[s])));
        }
    }

    private void ReleaseLoads(OpaquePlan plan)
    {
        foreach (ref readonly var step in plan.Steps)
        {
            if (step.Kind == StepKind.Load && step.Buffer >= 0) BatchOf(step.Shader).Release(step.Buffer);
        }
    }

    private DynamicBatch BatchOf(ShaderKind shader) => shader == ShaderKind.Unlit ? unlitBatch : litBatch;

    private void DrawCollected(World world, RenderScene scene, Camera camera, OpaquePlan plan, Transform? only)
    {
        var light = Lighting.For(world);
        var cameraPosition = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRl(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRl(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        lit!.SetFrame(light, cameraPosition, cameraForward);
        litInstanced!.SetFrame(light, cameraPosition, cameraForward);
        unlit!.SetFrame(light, cameraPosition, cameraForward);
        unlitInstanced!.SetFrame(light, cameraPosition, cameraForward);
        heightFade!.SetFrame(light, cameraPosition, cameraForward);
        litPixelFog!.SetFrame(light, cameraPosition, cameraForward);

        DrawOpaque(plan);
        DrawShadows(scene, light.ShadowStrength, cull: only == null);
        DrawTransparent();
        DrawEffects(scene, camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void Collect(OpaquePlan plan, RenderScene scene, Vector3 cameraPosition, Transform? only)
    {
        plan.Clear();
        transparent.Clear();
        shadowIndex.Clear();
        shadowBounds.Clear();
        frame++;
        if (scene.AddedCount != roomMadeFor) MakeRoom(scene);
        if (only != null)
        {
            // A view onto a piece of the world draws all of it: the main camera's culling is not its own.
            var renderers = scene.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsDrawn && IsUnder(r.Transform, only) && (r.Group == null || r.Group.IsAlive())) Add(plan, r, cameraPosition);
            }
        }
        else
        {
            // PERF: a model out of view is dropped on its one test of the frame, and its parts are never read:
            // with armies of hundreds most of the scene's renderers are parts of models out of view.
            var groups = scene.Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (!group.IsInView(scene, frame)) continue;
                var parts = group.Renderers;
                for (var i = 0; i < parts.Count; i++)
                {
                    if (parts[i].IsDrawn) Add(plan, parts[i], cameraPosition);
                }
            }
            var loose = scene.Loose;
            for (var i = 0; i < loose.Count; i++)
            {
                if (loose[i].IsDrawn) Add(plan, loose[i], cameraPosition, scene);
            }
        }
        transparent.Sort(FarToNear);
    }

    /// <summary>Lists one drawn renderer; with <paramref name="cull"/>, a renderer without a group is culled by its own bound first.</summary>
    private void Add(OpaquePlan plan, MeshRenderer r, Vector3 cameraPosition, RenderScene? cull = null)
    {
        float distanceSquared;
        if (r.Group is CullGroup group)
        {
            // A model is culled whole by its one bound: its parts' own bounds are not needed to draw it.
            if (r.CastsShadow) AddShadow(group.Transform, r.Bounds);
            distanceSquared = Vector3.DistanceSquared(r.Transform.Position, cameraPosition);
        }
        else
        {
            var bounds = r.Bounds;
            // A blob reaches past its caster, so a caster just out of view may still shade what is in it;
            // blobs out of view are dropped when they are drawn.
            if (r.CastsShadow) AddShadow(ShadowOwner(r.Transform), bounds);
            if (cull != null && !cull.IsInView(bounds)) return;
            distanceSquared = Vector3.DistanceSquared(bounds.Center, cameraPosition);
        }
        var gpu = meshes.Get(r.Mesh!);
        if (gpu == null) return;
        var material = r.SharedMaterial;
        var world = r.Transform.LocalToWorldMatrix;
        var large = IsLarge(gpu) || FaceSpan.NeedsPixelFog(gpu.LongestEdge, world);
        var item = new DrawItem(gpu, world, material, material.Color, distanceSquared, large);
        if (material.Transparent || material.Color.A < 0.999f) transparent.Add(item);
        else plan.Add(item);
    }

    // PERF: what a scene's renderers will need is made when they are added (with a level, a spawn), not in the
    // frame that first shows them: their meshes go up to the GPU and the lists get room for all of them at once.
    private void MakeRoom(RenderScene scene)
    {
        roomMadeFor = scene.AddedCount;
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is Mesh mesh) meshes.Get(mesh);
        }
        for (var i = 0; i < scene.SpareMeshes.Count; i++) meshes.Get(scene.SpareMeshes[i]);
        mainPlan.EnsureCapacity(renderers.Count);
        viewPlan.EnsureCapacity(renderers.Count);
        transparent.EnsureCapacity(renderers.Count);
        shadowBounds.EnsureCapacity(renderers.Count);
        shadowIndex.EnsureCapacity(renderers.Count);
        if (instanceBuffer.Length < renderers.Count) instanceBuffer = new Matrix4x4[Math.Max(renderers.Count, instanceBuffer.Length * 2)];
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }
        return false;
    }

    /// <summary>Draws the plan's steps in order: nothing here decides what is drawn or how.</summary>
    private void DrawOpaque(OpaquePlan plan)
    {
        plan.Drawn = true;
        var items = plan.Items;
        foreach (ref readonly var step in plan.Steps)
        {
            switch (step.Kind)
            {
                case StepKind.Load:
                    if (step.Buffer >= 0)
                    {
                        Triangles += BatchOf(step.Shader).Draw(step.Buffer, step.Indices, ProgramFor(step.Shader, instanced: false));
                        DrawCalls++;
                    }
                    else
                    {
                        // No buffer could be made for it: its parts are drawn on their own, as they would be unbatched.
                        foreach (var m in plan.Members(step)) DrawSingle(items[m]);
                    }
                    break;
                case StepKind.Instanced:
                    DrawInstanced(items.Slice(step.Start, step.Count));
                    break;
                case StepKind.Singles:
                    for (var k = 0; k < step.Count; k++) DrawSingle(items[step.Start + k]);
                    break;
                case StepKind.HandOver:
                    HeldFrame.Flush();
                    break;
            }
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        // Blended surfaces test depth but do not write it, so those behind still show through.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++) DrawSingle(transparent[i]);
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(in DrawItem item)
    {
        // Faces too large for fog spread from their corners are fogged per pixel.
        var program = item.Large && item.Material.Shader == ShaderKind.Lit && FaceSpan.NeedsPixelFog(item.Mesh.LongestEdge, item.World)
            ? litPixelFog! : ProgramFor(item.Material.Shader, instanced: false);
        program.SetColor(item.Color);
        var material = item.Material;
        if (material.Shader == ShaderKind.HeightFade) program.SetHeightFade(material.HeightFade, material.HeightFade?.LineHeight(material));
        for (var p = 0; p < material.PropertyCount; p++)
        {
            var (id, value) = material.GetPropertyAt(p);
            program.SetProperty(id, value);
        }
        DrawMesh(item.Mesh.Mesh, program.Material, RaylibConvert.ToRl(item.World));
        DrawCalls++;
        Triangles += item.Mesh.TriangleCount;
    }

    private void DrawInstanced(ReadOnlySpan<DrawItem> run)
    {
        var first = run[0];
        var count = run.Length;
        var program = ProgramFor(first.Material.Shader, instanced: true);
        program.SetColor(first.Color);
        if (instanceBuffer.Length < count) instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
        for (var k = 0; k < count; k++) instanceBuffer[k] = RaylibConvert.ToRl(run[k].World);
        DrawMeshInstanced(first.Mesh.Mesh, program.Material, instanceBuffer, count);
        DrawCalls++;
        Triangles += first.Mesh.TriangleCount * count;
    }

    // ---- blob shadows ----

    private void AddShadow(Transform owner, in Bounds bounds)
    {
        // One blob per model, not per part: parts are grouped under their cull group, else the nearest object
        // that carries logic (a character, a prop with behaviour), and the blob lies at the group's lowest point.
        if (shadowIndex.TryGetValue(owner, out var index))
        {
            shadowBounds[index] = shadowBounds[index].Encapsulate(bounds);
            return;
        }
        shadowIndex[owner] = shadowBounds.Count;
        shadowBounds.Add(bounds);
    }

    /// <summary>The object a shadow caster's blob belongs to: itself or an ancestor up to six levels up that carries logic.</summary>
    public static Transform ShadowOwner(Transform t)
    {
        var node = t;
        for (var depth = 0; depth <= 6 && node != null; depth++)
        {
            if (HasLogic(node.GameObject)) return node;
            node = node.Parent;
        }
        return t;
    }

    private static bool HasLogic(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not (MeshRenderer or ParticleSystem or TrailRenderer or AudioSource)) return true;
        }
        return false;
    }

    private void DrawShadows(RenderScene scene, float strength, bool cull)
    {
        if (shadowBounds.Count == 0 || strength <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        effects.BeginShadows();
        for (var i = 0; i < shadowBounds.Count; i++)
        {
            var b = shadowBounds[i];
            var rx = MathF.Max(b.Extents.X, b.Extents.Z * 0.6f) * ShadowSpread;
            var rz = MathF.Max(b.Extents.Z, b.Extents.X * 0.6f) * ShadowSpread;
            if (rx <= 0.001f) continue;
            var blob = new Bounds(new Vector3(b.Center.X, b.Min.Y, b.Center.Z), new Vector3(rx, 0.05f, rz));
            if (cull && !scene.IsInView(blob)) continue;
            EffectPainter.Shadow(new Vector3(b.Center.X, b.Min.Y + 0.03f, b.Center.Z), rx, rz, strength);
        }
        EffectPainter.EndBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- particles and trails ----

    private void DrawEffects(RenderScene scene, Camera camera)
    {
        var particleSystems = scene.ParticleSystems;
        var trails = scene.Trails;
        if (particleSystems.Count == 0 && trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            // Most systems of a battle are parked or spent: the count is read before the hierarchy is asked.
            var system = particleSystems[i];
            if (system.ParticleCount > 0 && system.IsActiveAndEnabled) effects.Particles(system, right, up);
        }
        var eye = camera.Transform.Position;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.PointCount > 0 && trail.IsActiveAndEnabled) effects.Trail(trail, eye);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- programs ----

    private bool EnsurePrograms()
    {
        if (lit != null) return true;
        if (programsFailed) return false;
        try
        {
            lit = new SceneProgram("lit", ShaderSources.Vertex, ShaderSources.Fragment, false);
            litInstanced = new SceneProgram("lit instanced", ShaderSources.VertexInstanced, ShaderSources.Fragment, true);
            unlit = new SceneProgram("unlit", ShaderSources.VertexUnlit, ShaderSources.Fragment, false);
            unlitInstanced = new SceneProgram("unlit instanced", ShaderSources.VertexUnlitInstanced, ShaderSources.Fragment, true);
            heightFade = new SceneProgram("height fade", ShaderSources.VertexPixelFog, ShaderSources.FragmentHeightFade, false);
            litPixelFog = new SceneProgram("lit, fog per pixel", ShaderSources.VertexPixelFog, ShaderSources.FragmentPixelFog, false);
            return true;
        }
        catch (InvalidOperationException e)
        {
            programsFailed = true;
            log.Error($"The scene cannot be drawn: {e.Message}.");
            DisposePrograms();
            return false;
        }
    }

    private SceneProgram ProgramFor(ShaderKind kind, bool instanced) => kind switch
    {
        ShaderKind.Unlit => instanced ? unlitInstanced! : unlit!,
        ShaderKind.HeightFade => heightFade!,
        _ => instanced ? litInstanced! : lit!,
    };

    private void DisposePrograms()
    {
        lit?.Dispose();
        litInstanced?.Dispose();
        unlit?.Dispose();
        unlitInstanced?.Dispose();
        heightFade?.Dispose();
        litPixelFog?.Dispose();
        lit = litInstanced = unlit = unlitInstanced = heightFade = litPixelFog = null;
    }

    public void Dispose()
    {
        DisposePrograms();
        meshes.Dispose();
        effects.Dispose();
        litBatch.Dispose();
        unlitBatch.Dispose();
    }

    // PERF: sorting through a cached comparison allocates nothing; an IComparer would be wrapped anew each sort.
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    /// <summary>A mesh too large to bake into the frame's batch: drawn after the small parts.</summary>
    private static bool IsLarge(GpuMesh mesh) => mesh.Mesh.VertexCount > MaxBakedVertices;

    /// <summary>
    /// Where an opaque draw goes in the frame, as one number: small before large, then shader, mesh and colour, so
    /// equal draws end up side by side for batching and instancing, and near to far inside those, so that early
    /// depth rejects more of what is hidden.
    /// </summary>
    internal static ulong OpaqueKey(GpuMesh mesh, ShaderKind shader, Color color, float distanceSquared, bool isLarge)
    {
        var large = isLarge ? 1UL : 0UL;
        // Colours only need equal ones together: their bytes do, and two a byte apart only split a run.
        var rgb = (ulong)Channel(color.R) << 16 | (ulong)Channel(color.G) << 8 | Channel(color.B);
        // A positive float's bits order as the float does; the top 16 keep its exponent and 7 bits of mantissa.
        var distance = (ulong)(BitConverter.SingleToUInt32Bits(MathF.Max(distanceSquared, 0f)) >> 16);
        return large << 63 | ((ulong)shader & 0x7) << 60 | ((ulong)(uint)mesh.Id & 0xFFFFF) << 40 | rgb << 16 | distance;
    }

    private static uint Channel(float value) => (uint)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
