using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Battleground;

/// <summary>
/// The battleground's meshes (built once, shared) and colours: a meadow, earthen camps ringed with stakes,
/// a stone boss camp, sandy paths with chevrons along each one-way link, yellow arrows and flags in the army's colour.
/// </summary>
public static class BattlegroundLook
{
    public static readonly Color Meadow = new(0.44f, 0.74f, 0.34f);
    public static readonly Color MeadowDark = new(0.36f, 0.64f, 0.3f);
    public static readonly Color Earth = new(0.74f, 0.56f, 0.36f);
    public static readonly Color EarthDark = new(0.56f, 0.4f, 0.26f);
    public static readonly Color Stake = new(0.5f, 0.33f, 0.2f);
    public static readonly Color Path = new(0.93f, 0.84f, 0.6f);
    public static readonly Color Chevron = new(0.8f, 0.62f, 0.38f);
    public static readonly Color EnemyBanner = new(0.55f, 0.22f, 0.62f);
    public static readonly Color BossStone = new(0.62f, 0.6f, 0.66f);
    public static readonly Color BossGold = new(0.98f, 0.78f, 0.18f);
    public static readonly Color Arrow = new(1f, 0.86f, 0.2f);
    public static readonly Color ArrowEdge = new(1f, 1f, 1f);
    public static readonly Color Leaf = new(0.2f, 0.56f, 0.26f);
    public static readonly Color LeafLight = new(0.34f, 0.68f, 0.3f);
    public static readonly Color Bark = new(0.45f, 0.3f, 0.18f);
    public static readonly Color Rock = new(0.6f, 0.6f, 0.64f);
    public static readonly Color Wall = new(0.96f, 0.92f, 0.84f);
    public static readonly Color Roof = new(0.85f, 0.3f, 0.24f);
    public static readonly Color Sail = new(0.98f, 0.96f, 0.9f);
    public static readonly Color Crystal = new(0.45f, 0.85f, 1f);

    /// <summary>Radius of a camp's pad; paths start and end at its rim.</summary>
    public const float CampRadius = Tarvex.Levels.LevelLimits.CampRadius;

    /// <summary>
    /// Taken from the level limits, like CampRadius, so there is one number to change. The level
    /// builder also uses it to size the selection area and to end the paths, not only to draw the
    /// pad.
    /// </summary>
    public const float BossCampRadius = Tarvex.Levels.LevelLimits.BossCampRadius;

    private static readonly Lazy<Mesh>[] GroundMeshes = Themed(BuildGround);
    private static readonly Lazy<Mesh>[] TreeMeshes = Themed(BuildTree);
    private static readonly Lazy<Mesh>[] RockMeshes = Themed(BuildRock);
    private static readonly Lazy<Mesh> CampMesh = new(() => BuildCamp(false));
    private static readonly Lazy<Mesh> BossCampMesh = new(() => BuildCamp(true));
    private static readonly Lazy<Mesh> CampBannerMesh = new(() => BuildBanner(false));
    private static readonly Lazy<Mesh> BossBannerMesh = new(() => BuildBanner(true));
    private static readonly Lazy<Mesh> ArrowMesh = new(BuildArrow);
    private static readonly Lazy<Mesh> FlagMesh = new(BuildFlag);
    private static readonly Lazy<Mesh> FlagClothMesh = new(BuildFlagCloth);
    private static readonly Lazy<Mesh> MillMesh = new(BuildMill);
    private static readonly Lazy<Mesh> SailsMesh = new(BuildSails);
    private static readonly Lazy<Mesh> CrystalMesh = new(BuildCrystal);
    private static readonly Lazy<Mesh> PlinthMesh = new(BuildPlinth);
    private static readonly Lazy<Mesh> StartMesh = new(BuildStart);

    public static Mesh Ground => GroundFor(SceneryTheme.Meadow);
    public static Mesh Camp => CampMesh.Value;
    public static Mesh BossCamp => BossCampMesh.Value;
    public static Mesh CampBanner => CampBannerMesh.Value;
    public static Mesh BossBanner => BossBannerMesh.Value;
    public static Mesh ArrowShape => ArrowMesh.Value;
    public static Mesh Flag => FlagMesh.Value;
    public static Mesh FlagCloth => FlagClothMesh.Value;
    public static Mesh Tree => TreeFor(SceneryTheme.Meadow);
    public static Mesh Boulder => RockFor(SceneryTheme.Meadow);

    /// <summary>The scenery pieces in a theme's colours; each theme's mesh is built once and shared.</summary>
    public static Mesh GroundFor(SceneryTheme theme) => GroundMeshes[ThemeIndex(theme)].Value;
    public static Mesh TreeFor(SceneryTheme theme) => TreeMeshes[ThemeIndex(theme)].Value;
    public static Mesh RockFor(SceneryTheme theme) => RockMeshes[ThemeIndex(theme)].Value;

    /// <summary>
    /// Ground is handled by the default arm, which also catches a value outside the enum, so a mesh
    /// is returned for whatever comes in.
    /// </summary>
    public static Mesh PieceFor(ScenePiece piece, SceneryTheme theme) => piece switch
    {
        ScenePiece.Tree => TreeFor(theme),
        ScenePiece.Rock => RockFor(theme),
        _ => GroundFor(theme),
    };

    /// <summary>
    /// Clamping keeps a theme value outside the table from indexing past it: 5 becomes 2, the last
    /// entry, and -1 becomes 0.
    /// </summary>
    private static int ThemeIndex(SceneryTheme theme) => Math.Clamp((int)theme, 0, ThemeCount - 1);

    /// <summary>
    /// Must equal the number of entries Themed returns. Larger, and the clamp would let an index
    /// run past the array; smaller, and the last themes could not be reached.
    /// </summary>
    private const int ThemeCount = 3;

    /// <summary>
    /// The position in this array is the numeric value of the theme, because ThemeIndex only casts
    /// and clamps. A new theme needs its entry at the matching position and a higher ThemeCount.
    /// </summary>
    private static Lazy<Mesh>[] Themed(Func<SceneryPalette, Mesh> build) =>
        [new(() => build(SceneryThemes.Meadow)), new(() => build(SceneryThemes.Snow)), new(() => build(SceneryThemes.Autumn))];
    public static Mesh Mill => MillMesh.Value;
    public static Mesh Sails => SailsMesh.Value;
    public static Mesh CrystalShape => CrystalMesh.Value;
    public static Mesh Plinth => PlinthMesh.Value;
    public static Mesh StartPad => StartMesh.Value;

    /// <summary>
    /// Colours are given to the mesh builder piece by piece, so one white material can serve meshes
    /// of different colours. AddMesh falls back to it when no material is passed.
    /// </summary>
    public static readonly Material Solid = new("Battleground solid", Color.White);

    /// <summary>Arrows glow a little so they read over grass and paths alike.</summary>
    public static readonly Material Bright = new("Battleground bright", Color.White, ShaderKind.Unlit);

    /// <summary>
    /// Scenery whose largest piece in a square of the map is smaller than this many pixels on screen (its longest
    /// side) draws its coarse meshes there.
    /// </summary>
    public const float CoarsePixels = ModelKit.FarPixels;

    private static readonly Dictionary<Mesh, Mesh> CoarseOf = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock CoarseGate = new();
    private static readonly MeshPieceFilter CoarseFilter = ToCoarse;

    /// <summary>
    /// The coarse mesh a piece of scenery draws when small on screen, as a static batch asks for it; null for a
    /// piece that has none.
    /// </summary>
    public static Mesh?[]? LevelsOf(MeshRenderer renderer)
    {
        lock (CoarseGate)
        {
            return renderer.Mesh != null && CoarseOf.TryGetValue(renderer.Mesh, out var coarse) ? [coarse] : null;
        }
    }

    /// <summary>The coarse mesh of a piece of scenery, or null when it has none.</summary>
    public static Mesh? CoarseMesh(Mesh full)
    {
        lock (CoarseGate)
        {
            return CoarseOf.GetValueOrDefault(full);
        }
    }

    /// <summary>Gives a moving piece of scenery (sails, a flag) its coarse mesh when small on screen, as the static ones get theirs.</summary>
    public static void CoarseWhenSmall(MeshRenderer renderer)
    {
        if (renderer.Mesh == null || CoarseMesh(renderer.Mesh) is not Mesh coarse) return;
        var group = renderer.GameObject.AddComponent<LodGroup>();
        group.Thresholds = [CoarsePixels];
        var size = renderer.Bounds.Size;
        group.Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        group.Add(renderer, coarse);
    }

    // The full mesh from build, and from the same pieces with fewer sides its coarse one. A piece that stands
    // upright on the ground loses its undersides in both.
    private static Mesh Detailed(string name, Action<MeshBuilder> build, bool upright = true)
    {
        var b = new MeshBuilder();
        build(b);
        if (upright) DropUndersides(b);
        var full = b.BuildInterned(name);
        var coarse = new MeshBuilder { Filter = CoarseFilter };
        build(coarse);
        if (upright) DropUndersides(coarse);
        if (coarse.TriangleCount < full.TriangleCount)
        {
            var mesh = coarse.BuildInterned(name + " coarse");
            lock (CoarseGate) CoarseOf[full] = mesh;
        }
        return full;
    }

    // Every view of a battleground looks down on it from far above anything it stands (the default and fight views
    // are 17.5 and 10.5 units up, and framing brings them at most a fifth closer), so a face that points straight
    // down is only ever seen from behind, which culls it: it costs triangle setup and never a pixel.
    private static void DropUndersides(MeshBuilder b) => b.DropFacing(-Vector3.UnitY);

    // The camps' and the start's pads keep their twelve sides: they are the widest thing on the map, and their outline
    // shows long after their stakes have become a few pixels. The mill keeps a round outline with six sides; the
    // narrow pieces go as a far soldier's do.
    private static bool ToCoarse(ref Mesh mesh, ref Matrix4x4 transform)
    {
        if (ReferenceEquals(mesh, Primitives.Cylinder(12))) return true;
        if (ReferenceEquals(mesh, Primitives.Cylinder(8)))
        {
            mesh = ModelKit.Cyl;
            return true;
        }
        if (ReferenceEquals(mesh, Primitives.Cone(8)))
        {
            mesh = ModelKit.Cone;
            return true;
        }
        return ModelKit.ToFar(ref mesh, ref transform);
    }

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone, so a factor below 1 darkens without
    /// making the colour transparent.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>A child object drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer AddMesh(World world, string name, Transform parent, Mesh mesh, Vector3 localPosition, Material? material = null, bool shadow = false)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // SharedMaterial is set, so objects added without a material of their own all refer to the
        // one Solid instance.
        renderer.SharedMaterial = material ?? Solid;
        renderer.CastsShadow = shadow;
        return renderer;
    }

    /// <summary>Scenery that stays put for the whole level, merged with the rest of it when the level is built.</summary>
    public static MeshRenderer AddScenery(World world, string name, Transform parent, Mesh mesh, Vector3 localPosition)
    {
        var renderer = AddMesh(world, name, parent, mesh, localPosition);
        // Only for pieces that neither move nor vanish on their own. The level builder adds its
        // StaticBatch after the last of these calls; the banner goes through AddMesh instead
        // because it has to come down separately.
        renderer.IsStatic = true;
        return renderer;
    }

    /// <summary>
    /// A sandy strip from rim to rim of two camps with chevrons pointing the link's way. A link listed both ways
    /// gets two strips, one on each side of the line, so both directions read.
    /// </summary>
    public static Mesh BuildPath(Vector3 from, Vector3 to, float fromRadius, float toRadius, float sideShift)
    {
        var b = new MeshBuilder();
        var flatFrom = new Vector3(from.X, 0, from.Z);
        var flatTo = new Vector3(to.X, 0, to.Z);
        var delta = flatTo - flatFrom;
        var length = delta.Length();
        if (length < 1e-3f) return b.BuildInterned("Path");
        var dir = delta / length;
        var side = new Vector3(dir.Z, 0, -dir.X);
        var start = flatFrom + dir * (fromRadius - 0.2f) + side * sideShift;
        var end = flatTo - dir * (toRadius - 0.2f) + side * sideShift;
        var run = Vector3.Distance(start, end);
        if (run < 0.2f) return b.BuildInterned("Path");
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        b.Add(Primitives.Box, (start + end) / 2 + new Vector3(0, 0.03f, 0), turn, new Vector3(0.9f, 0.05f, run), Path);
        // Chevrons every 1.4 units, pointing from the linking camp to the linked one.
        var count = Math.Max(1, (int)(run / 1.4f));
        for (var i = 0; i < count; i++)
        {
            var at = start + dir * (run * (i + 0.5f) / count) + new Vector3(0, 0.07f, 0);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + s * MathF.PI / 4);
                var offset = Vector3.Transform(new Vector3(0, 0, -0.18f), arm);
                b.Add(Primitives.Box, at + offset, arm, new Vector3(0.12f, 0.03f, 0.5f), Chevron);
            }
        }
        DropUndersides(b);
        return b.BuildInterned("Path");
    }

    private static Mesh BuildGround(SceneryPalette palette)
    {
        var b = new MeshBuilder();
        // Wide enough to reach the horizon in an ultra-wide window.
        b.AddBox(new Vector3(0, -0.1f, 40f), new Vector3(300f, 0.2f, 260f), palette.Ground);
        // Darker patches break up the meadow so the eye reads depth as the view pans.
        ReadOnlySpan<(float X, float Z, float W, float D)> patches =
        [
            (-6f, -6f, 5f, 3f), (7f, 4f, 4f, 6f), (-8f, 16f, 6f, 4f), (5f, 26f, 5f, 3f),
            (-5f, 38f, 4f, 5f), (8f, 47f, 6f, 4f), (-7f, 58f, 5f, 4f), (6f, 66f, 4f, 5f),
        ];
        foreach (var p in patches) b.AddBox(new Vector3(p.X, 0.005f, p.Z), new Vector3(p.W, 0.01f, p.D), palette.GroundPatch, ModelKit.Ry(20));
        DropUndersides(b);
        return b.BuildInterned("Battleground ground");
    }

    private static Mesh BuildCamp(bool boss)
    {
        return Detailed(boss ? "Boss camp" : "Camp", b =>
        {
            var r = boss ? BossCampRadius : CampRadius;
            var pad = boss ? BossStone : Earth;
            var rim = boss ? BossGold : EarthDark;
            b.Add(Primitives.Cylinder(12), new Vector3(0, 0.1f, 0), Quaternion.Identity, new Vector3(r * 2, 0.2f, r * 2), pad);
            b.Add(Primitives.Cylinder(12), new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(r * 2 + 0.3f, 0.08f, r * 2 + 0.3f), rim);
            // Stakes round the back half, leaving the front open towards the army.
            for (var i = 0; i <= 8; i++)
            {
                var a = MathF.PI * (i / 8f);
                var p = new Vector3(MathF.Cos(a) * (r - 0.15f), 0, MathF.Sin(a) * (r - 0.15f));
                if (boss)
                {
                    b.AddBox(p + new Vector3(0, 0.55f, 0), new Vector3(0.45f, 0.9f, 0.45f), Shade(BossStone, 0.85f));
                    b.AddBox(p + new Vector3(0, 1.05f, 0), new Vector3(0.5f, 0.12f, 0.5f), rim);
                }
                else
                {
                    b.AddCyl(p + new Vector3(0, 0.5f, 0), 0.18f, 0.8f, Stake);
                    b.AddCone(p + new Vector3(0, 1.0f, 0), 0.18f, 0.22f, Stake);
                }
            }
            if (boss)
            {
                foreach (var x in (ReadOnlySpan<float>)[-r + 0.3f, r - 0.3f])
                {
                    b.AddBox(new Vector3(x, 0.8f, 0.2f), new Vector3(0.5f, 1.4f, 0.5f), Shade(BossStone, 0.8f));
                    b.AddCone(new Vector3(x, 1.75f, 0.2f), 0.45f, 0.5f, BossGold);
                }
            }
        });
    }

    // A banner at the back of the camp, apart from the camp so that it can come down when the camp falls:
    // purple for a camp, gold for the boss.
    private static Mesh BuildBanner(bool boss)
    {
        var b = new MeshBuilder();
        var r = boss ? BossCampRadius : CampRadius;
        // Stands just inside the ring of posts, which is 0.15 further out. The offset is part of
        // the mesh, so the banner object itself belongs at the camp's centre.
        b.AddCyl(new Vector3(0, 1.2f, r - 0.3f), 0.1f, 2.2f, Stake);
        b.AddBox(new Vector3(0.35f, 1.85f, r - 0.3f), new Vector3(0.7f, 0.55f, 0.04f), boss ? BossGold : EnemyBanner);
        return b.BuildInterned(boss ? "Boss banner" : "Camp banner");
    }

    private static Mesh BuildStart()
    {
        return Detailed("Start pad", b =>
        {
            b.Add(Primitives.Cylinder(12), new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(CampRadius * 2, 0.08f, CampRadius * 2), Path);
        });
    }

    private static Mesh BuildArrow()
    {
        var b = new MeshBuilder();
        // Lies flat and points along +Z, from just clear of the formation's front rank to short of the camp's rim.
        b.AddBox(new Vector3(0, 0, 3.05f), new Vector3(0.5f, 0.06f, 1.1f), Arrow);
        // The quarter turn lays the cone down with its tip towards +Z. The scale applies before
        // the turn, so 0.8 becomes the length and 0.08 the thickness.
        b.Add(Primitives.Cone(3), new Vector3(0, 0, 3.95f), ModelKit.Rx(90), new Vector3(1.4f, 0.8f, 0.08f), Arrow);
        // Wider than the shaft by 0.08 on each side and with a lower top, so it shows as a white
        // border and does not cover the yellow.
        b.AddBox(new Vector3(0, -0.02f, 3.05f), new Vector3(0.66f, 0.04f, 1.2f), ArrowEdge);
        return b.BuildInterned("Direction arrow");
    }

    private static Mesh BuildFlag()
    {
        return Detailed("Flag", b =>
        {
            b.AddCyl(new Vector3(0, 0.08f, 0), 0.5f, 0.16f, BossStone);
            b.AddCyl(new Vector3(0, 1.3f, 0), 0.1f, 2.5f, Color.White);
            b.AddBox(new Vector3(0.48f, 2.2f, 0), new Vector3(0.3f, 0.2f, 0.07f), BossGold);
            b.AddBall(new Vector3(0, 2.6f, 0), new Vector3(0.18f, 0.18f, 0.18f), BossGold);
        });
    }

    // White, so that its renderer's material gives it the colour of the army that took the camp.
    private static Mesh BuildFlagCloth()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.48f, 2.2f, 0), new Vector3(0.9f, 0.6f, 0.05f), Color.White);
        return b.BuildInterned("Flag cloth");
    }

    private static Mesh BuildTree(SceneryPalette palette)
    {
        return Detailed("Tree", b =>
        {
            b.AddCyl(new Vector3(0, 0.5f, 0), 0.3f, 1f, Bark);
            b.AddCone(new Vector3(0, 1.5f, 0), 1.6f, 1.6f, palette.Leaf);
            b.AddCone(new Vector3(0, 2.4f, 0), 1.1f, 1.3f, palette.LeafLight);
            // Snow lies on the top of the crown.
            if (palette.Capped) b.AddCone(new Vector3(0, 2.78f, 0), 0.62f, 0.6f, palette.Cap);
        });
    }

    private static Mesh BuildRock(SceneryPalette palette)
    {
        return Detailed("Rock", b =>
        {
            b.AddDome(new Vector3(0, 0.2f, 0), new Vector3(1.2f, 0.8f, 1f), palette.Rock);
            b.AddDome(new Vector3(0.5f, 0.1f, 0.3f), new Vector3(0.6f, 0.4f, 0.5f), Shade(palette.Rock, 0.9f));
            if (palette.Capped) b.AddDome(new Vector3(0, 0.62f, 0), new Vector3(0.85f, 0.35f, 0.7f), palette.Cap);
        });
    }

    private static Mesh BuildMill()
    {
        return Detailed("Windmill", b =>
        {
            b.Add(Primitives.Cylinder(8), new Vector3(0, 1.4f, 0), Quaternion.Identity, new Vector3(1.6f, 2.8f, 1.6f), Wall);
            b.Add(Primitives.Cone(8), new Vector3(0, 3.3f, 0), Quaternion.Identity, new Vector3(2f, 1.1f, 2f), Roof);
            b.AddBox(new Vector3(0, 0.45f, -0.8f), new Vector3(0.5f, 0.8f, 0.05f), Stake);
        });
    }

    private static Mesh BuildSails()
    {
        return Detailed("Sails", b =>
        {
            // Four sails about the hub; the object spins about its own Z.
            for (var i = 0; i < 4; i++)
            {
                var turn = ModelKit.Rz(i * 90);
                b.Add(Primitives.Box, Vector3.Transform(new Vector3(0, 0.95f, 0), turn), turn, new Vector3(0.08f, 1.9f, 0.06f), Stake);
                b.Add(Primitives.Box, Vector3.Transform(new Vector3(0.22f, 1.1f, 0), turn), turn, new Vector3(0.4f, 1.4f, 0.03f), Sail);
            }
            b.AddBall(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Stake);
        }, upright: false);
    }

    private static Mesh BuildCrystal()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cone(4), new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(0.7f, 0.9f, 0.7f), Crystal);
        // Turned upside down and set against the upper cone at y = 0, which makes one crystal 1.8
        // tall centred on its origin; the darker shade sets the lower half apart.
        b.Add(Primitives.Cone(4), new Vector3(0, -0.45f, 0), ModelKit.Rx(180), new Vector3(0.7f, 0.9f, 0.7f), Shade(Crystal, 0.8f));
        return b.BuildInterned("Crystal");
    }

    private static Mesh BuildPlinth()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.6f, 1.2f), BossStone);
        b.AddBox(new Vector3(0, 0.65f, 0), new Vector3(0.9f, 0.1f, 0.9f), Shade(BossStone, 0.85f));
        DropUndersides(b);
        return b.BuildInterned("Plinth");
    }
}
