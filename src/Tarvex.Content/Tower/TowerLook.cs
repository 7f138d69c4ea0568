using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Tower;

/// <summary>The tower's meshes (built once, shared) and colours: warm stone floors, a blue-grey rail, a timber deck.</summary>
public static class TowerLook
{
    public static readonly Color Stone = new(0.86f, 0.78f, 0.64f);
    public static readonly Color StoneDark = new(0.66f, 0.58f, 0.48f);
    public static readonly Color Slab = new(0.58f, 0.6f, 0.66f);
    public static readonly Color SlabTop = new(0.72f, 0.86f, 0.55f);
    public static readonly Color BossStone = new(0.72f, 0.38f, 0.42f);
    public static readonly Color Banner = new(0.85f, 0.2f, 0.25f);
    public static readonly Color BossBanner = new(0.98f, 0.78f, 0.18f);
    public static readonly Color Rail = new(0.36f, 0.44f, 0.58f);
    public static readonly Color Timber = new(0.72f, 0.5f, 0.3f);
    public static readonly Color TimberDark = new(0.5f, 0.33f, 0.2f);
    public static readonly Color Grass = new(0.46f, 0.74f, 0.36f);

    private static readonly Lazy<Mesh> PlatformMesh = new(BuildPlatform);
    private static readonly Lazy<Mesh> WallsMesh = new(() => BuildWalls(false));
    private static readonly Lazy<Mesh> BossWallsMesh = new(() => BuildWalls(true));
    private static readonly Lazy<Mesh> PillarsMesh = new(BuildPillars);
    private static readonly Lazy<Mesh> RailMesh = new(BuildRail);
    private static readonly Lazy<Mesh> DeckMesh = new(BuildDeck);
    private static readonly Lazy<Mesh> PlankMesh = new(BuildPlank);
    private static readonly Lazy<Mesh> GroundMesh = new(BuildGround);

    public static Mesh Platform => PlatformMesh.Value;
    public static Mesh Walls => WallsMesh.Value;
    public static Mesh BossWalls => BossWallsMesh.Value;

    /// <summary>The corner pillars: the parts of a floor that can stand between a camera and the army.</summary>
    public static Mesh Pillars => PillarsMesh.Value;
    public static Mesh RailPosts => RailMesh.Value;
    public static Mesh Deck => DeckMesh.Value;
    public static Mesh Plank => PlankMesh.Value;
    public static Mesh Ground => GroundMesh.Value;

    /// <summary>
    /// The walls' fade. The elevator writes "_WPosY" as minus the height of the line (−7 with the elevator at the
    /// bottom, −28 at the top), so the line rises with the army and the floors in front of it never hide it.
    /// </summary>
    public static readonly HeightFade WallFade = new(Gameplay.Elevator.WorldPositionY, LineScale: -1f, Margin: 0.5f, Band: 1.5f, InnerRadius: 2.5f, OuterRadius: 6f);

    /// <summary>A new tower material: lit, faded by the elevator through "_WPosY".</summary>
    public static Material NewTowerMaterial() => new("Tower walls", Color.White, ShaderKind.HeightFade) { HeightFade = WallFade };

    public static readonly Material Solid = new("Tower solid", Color.White);

    /// <summary>A child object drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer AddMesh(World world, string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, bool shadow = false)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastsShadow = shadow;
        return renderer;
    }

    private static Mesh BuildPlatform()
    {
        var b = new MeshBuilder();
        var w = TowerLayout.PlatformSize.X;
        var d = TowerLayout.PlatformSize.Y;
        var t = TowerLayout.PlatformThickness;
        b.Add(Primitives.Box, new Vector3(0, -t / 2 - 0.02f, 0), new Vector3(w, t, d), Slab);
        // A grass-green top so the floor the army fights on reads at a glance.
        b.Add(Primitives.Box, new Vector3(0, -0.02f, 0), new Vector3(w - 0.3f, 0.04f, d - 0.3f), SlabTop);
        // A lip on the front edge, facing the camera.
        b.Add(Primitives.Box, new Vector3(0, -t - 0.1f, -d / 2 + 0.15f), new Vector3(w, 0.2f, 0.3f), StoneDark);
        return b.BuildInterned("Tower platform");
    }

    private static Mesh BuildWalls(bool boss)
    {
        var b = new MeshBuilder();
        var w = TowerLayout.PlatformSize.X;
        var d = TowerLayout.PlatformSize.Y;
        var h = TowerLayout.FloorStep - TowerLayout.PlatformThickness;
        var stone = boss ? BossStone : Stone;
        // Back wall and the far side wall; the front and the elevator's side stay open for the view and the bridge.
        b.Add(Primitives.Box, new Vector3(0, h / 2, d / 2 - 0.15f), new Vector3(w, h, 0.3f), stone);
        b.Add(Primitives.Box, new Vector3(w / 2 - 0.15f, h / 2, 0), new Vector3(0.3f, h, d), stone);
        // Battlements along the back wall's top.
        for (var i = 0; i < 7; i++)
        {
            var x = -w / 2 + 0.5f + i * (w - 1f) / 6f;
            b.Add(Primitives.Box, new Vector3(x, h + 0.2f, d / 2 - 0.15f), new Vector3(0.5f, 0.4f, 0.4f), StoneDark);
        }
        // A banner on the back wall: red for a plain floor, gold for the boss.
        b.Add(Primitives.Box, new Vector3(0, h * 0.62f, d / 2 - 0.32f), new Vector3(1.2f, 1.6f, 0.05f), boss ? BossBanner : Banner);
        if (boss)
        {
            b.Add(Primitives.Cone(6), new Vector3(-w / 2 + 0.25f, h + 0.6f, -d / 2 + 0.25f), new Vector3(0.6f, 1.2f, 0.6f), BossBanner);
            b.Add(Primitives.Cone(6), new Vector3(w / 2 - 0.25f, h + 0.6f, -d / 2 + 0.25f), new Vector3(0.6f, 1.2f, 0.6f), BossBanner);
        }
        return b.BuildInterned(boss ? "Boss floor walls" : "Tower floor walls");
    }

    private static Mesh BuildPillars()
    {
        var b = new MeshBuilder();
        var w = TowerLayout.PlatformSize.X;
        var d = TowerLayout.PlatformSize.Y;
        var h = TowerLayout.FloorStep - TowerLayout.PlatformThickness;
        // The front corner on the far side, and the back corner by the bridge: the front corner by the bridge
        // stays open, or it would stand right between the fight camera and the bridge.
        b.Add(Primitives.Box, new Vector3(w / 2 - 0.25f, h / 2, -d / 2 + 0.25f), new Vector3(0.5f, h, 0.5f), StoneDark);
        b.Add(Primitives.Box, new Vector3(-w / 2 + 0.25f, h / 2, d / 2 - 0.4f), new Vector3(0.5f, h, 0.5f), StoneDark);
        return b.BuildInterned("Tower floor pillars");
    }

    private static Mesh BuildRail()
    {
        var b = new MeshBuilder();
        var h = TowerLayout.RailHeight;
        var x = -TowerLayout.DeckSize.X / 2 - 0.35f;
        foreach (var z in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            b.Add(Primitives.Box, new Vector3(x, h / 2 - 1f, z), new Vector3(0.3f, h, 0.3f), Rail);
        }
        for (var y = 1f; y < h; y += 2f)
        {
            b.Add(Primitives.Box, new Vector3(x, y, 0), new Vector3(0.15f, 0.15f, 2.8f), Rail);
        }
        return b.BuildInterned("Elevator rail");
    }

    private static Mesh BuildDeck()
    {
        var b = new MeshBuilder();
        var w = TowerLayout.DeckSize.X;
        var d = TowerLayout.DeckSize.Y;
        b.Add(Primitives.Box, new Vector3(0, -0.15f, 0), new Vector3(w, 0.3f, d), Timber);
        b.Add(Primitives.Box, new Vector3(0, -0.45f, 0), new Vector3(w - 0.4f, 0.3f, d - 0.4f), TimberDark);
        // Railings on the back and the rail side; the front stays open to the camera and the bridge side to the tower.
        b.Add(Primitives.Box, new Vector3(0, 0.45f, d / 2 - 0.08f), new Vector3(w, 0.12f, 0.12f), TimberDark);
        b.Add(Primitives.Box, new Vector3(-w / 2 + 0.08f, 0.45f, 0), new Vector3(0.12f, 0.12f, d), TimberDark);
        foreach (var (px, pz) in (ReadOnlySpan<(float, float)>)[(-w / 2 + 0.08f, d / 2 - 0.08f), (w / 2 - 0.08f, d / 2 - 0.08f), (-w / 2 + 0.08f, -d / 2 + 0.08f)])
        {
            b.Add(Primitives.Box, new Vector3(px, 0.25f, pz), new Vector3(0.14f, 0.5f, 0.14f), TimberDark);
        }
        // The clamp that rides on the rail.
        b.Add(Primitives.Box, new Vector3(-w / 2 - 0.2f, 0.1f, 0), new Vector3(0.3f, 1.2f, 3.2f), Rail);
        return b.BuildInterned("Elevator deck");
    }

    private static Mesh BuildPlank()
    {
        var b = new MeshBuilder();
        var l = TowerLayout.BridgeLength;
        // Laid along +X from the hinge.
        b.Add(Primitives.Box, new Vector3(l / 2, -0.06f, 0), new Vector3(l, 0.12f, 2.4f), Timber);
        for (var i = 0; i < 3; i++)
        {
            b.Add(Primitives.Box, new Vector3(l * (i + 0.5f) / 3f, 0.01f, 0), new Vector3(0.08f, 0.04f, 2.4f), TimberDark);
        }
        return b.BuildInterned("Bridge plank");
    }

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        // Wide enough to reach the horizon in an ultra-wide window framed on a tall tower.
        b.Add(Primitives.Box, new Vector3(0, -0.6f, 20f), new Vector3(400f, 0.2f, 260f), Grass);
        // A cobbled base under the tower and the elevator shaft.
        b.Add(Primitives.Box, new Vector3(-2f, -0.45f, 0), new Vector3(16f, 0.2f, 8f), StoneDark);
        return b.BuildInterned("Tower ground");
    }
}
