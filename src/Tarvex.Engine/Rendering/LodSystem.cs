namespace Tarvex.Engine;

/// <summary>
/// Chooses every <see cref="LodGroup"/>'s level once a frame, after the camera rig has placed the cameras: a
/// model takes the finest level that any active camera needs (an interface view onto a corner of the world
/// keeps its figures whole while the main camera is far away). Nothing is chosen while the world has no
/// renderer: nothing is drawn, and headless play stays exactly as it was.
/// </summary>
public sealed class LodSystem : ILateSystem
{
    /// <summary>After the camera rig, before the visibility pass.</summary>
    public const int LateOrder = RenderScene.LateOrder - 10;

    private readonly List<LodGroup> groups = new();

    private LodSystem()
    {
    }

    /// <summary>The LOD system of a world, made on first use.</summary>
    public static LodSystem For(World world) => world.GetService(static _ => new LodSystem());

    public int Order => LateOrder;

    /// <summary>Every created, not yet destroyed group; in no particular order.</summary>
    public IReadOnlyList<LodGroup> Groups => groups;

    internal void Add(LodGroup group)
    {
        group.SystemIndex = RenderScene.AddIndexed(groups, group, group.SystemIndex);
    }

    internal void Remove(LodGroup group)
    {
        RenderScene.RemoveIndexed(groups, group.SystemIndex, static (moved, i) => moved.SystemIndex = i);
        group.SystemIndex = -1;
    }

    public void LateUpdate(World world)
    {
        if (world.Renderer == null || groups.Count == 0) return;
        var cameras = RenderScene.For(world).Cameras;
        var anyCamera = false;
        for (var c = 0; c < cameras.Count && !anyCamera; c++) anyCamera = cameras[c].IsActiveAndEnabled;
        // With no view at all there is no size to go by: the levels stay as they were.
        if (!anyCamera) return;
        float screenHeight = world.Screen.Height;
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (!group.IsActiveAndEnabled) continue;
            var centre = group.Transform.Position;
            var pixels = 0f;
            for (var c = 0; c < cameras.Count; c++)
            {
                var camera = cameras[c];
                if (camera.IsActiveAndEnabled) pixels = MathF.Max(pixels, LodGroup.PixelHeight(camera, centre, group.Size, screenHeight));
            }
            group.Choose(pixels);
        }
    }
}
