using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Levels;
using Tarvex.Content.Screens;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Levels;
using Tarvex.UI;

namespace Tarvex.Content.Battleground;

/// <summary>
/// What every battleground level shares: the meadow with its decorations, the army's spot with its formation
/// and arrows, the walkable ground, the two views and their controller, the tap selector, the battle
/// controller, the gold economy and the canvas layers for labels and coins. The level's own template adds the
/// map of spots and moves the army to its start.
/// </summary>
public static class BattlegroundCoreTemplate
{
    public const string TemplateName = "BattlegroundCore";
    public const string DirectionTemplateName = "BattlegroundDirection";
    public const string FlagTemplateName = "FlagPoint";

    public static CoreTemplate Template => template ??= new(TemplateName, Build, Array.ConvertAll(Formation, f => f.Type));

    private static CoreTemplate? template;

    /// <summary>One arrow from the army towards a spot it can go to; it points along its forward axis.</summary>
    public static Template Direction { get; } = new(DirectionTemplateName, BuildDirection);

    /// <summary>The flag planted on a cleared spot, standing at the camp's front right.</summary>
    public static Template Flag { get; } = new(FlagTemplateName, BuildFlag);

    /// <summary>The default view, from behind and above the army; the map runs away from the camera along +Z.</summary>
    public static readonly Vector3 DefaultViewOffset = new(0f, 17.5f, -12f);
    public static readonly Vector3 DefaultLookOffset = new(0f, 0f, 5.5f);

    /// <summary>The fight view, closer and lower over the midpoint of the two squads.</summary>
    public static readonly Vector3 FightViewOffset = new(0f, 10.5f, -9.5f);

    /// <summary>The formation, front (+Z) to back: (type, x, z) in the army's frame, everyone facing +Z.</summary>
    private static readonly (UnitType Type, float X, float Z)[] Formation =
    [
        (UnitType.Footman, -0.6f, 1.7f), (UnitType.Footman, 0.6f, 1.7f),
        (UnitType.Footman, -1.8f, 1.7f), (UnitType.Footman, 1.8f, 1.7f),
        (UnitType.Footman, -0.6f, 0.85f), (UnitType.Footman, 0.6f, 0.85f),
        (UnitType.HorsemanMelee, -1.8f, 0.85f), (UnitType.HorsemanMelee, 1.8f, 0.85f),
        (UnitType.Archer, -0.6f, -0.8f), (UnitType.Archer, 0.6f, -0.8f),
        (UnitType.Archer, -1.8f, -0.8f), (UnitType.Archer, 1.8f, -0.8f),
        (UnitType.Archer, -1.8f, 0f), (UnitType.Archer, 1.8f, 0f),
        (UnitType.Mage, -1.0f, -1.7f), (UnitType.Mage, 0f, -1.7f), (UnitType.Mage, 1.0f, -1.7f),
        (UnitType.HorsemanArcher, -2.1f, -1.7f), (UnitType.HorsemanArcher, 2.1f, -1.7f),
    ];

    private static GameObject Build(World world)
    {
        var root = world.CreateObject("Battleground core");
        var lighting = Lighting.For(world);
        lighting.SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.55f));
        lighting.FogDensity = 0.008f;
        // Meadow until the level names its theme (the level is built right after the core).
        SceneryThemes.ApplyLight(world, SceneryTheme.Meadow);

        var ground = BattlegroundLook.AddScenery(world, "Ground", root.Transform, BattlegroundLook.Ground, Vector3.Zero);
        ground.GameObject.AddComponent<ThemedScenery>().piece = ScenePiece.Ground;
        var walkable = world.CreateObject("Walkable ground", root.Transform);
        walkable.Transform.LocalPosition = new Vector3(0, 0, 40f);
        var surface = walkable.AddComponent<NavSurface>();
        surface.Size = new Vector2(60f, 140f);
        surface.Reach = 2f;
        BuildDecorations(world, root.Transform);

        var army = BuildArmy(world, root.Transform);
        BuildCameras(world, root.Transform, army);
        world.CreateObject("Squad selector", root.Transform).AddComponent<BattlegroundSquadSelector>();
        world.CreateObject("Battle controller", root.Transform).AddComponent<BattleController>();
        ModeCanvas.Build(world, "Battleground canvas");
        return root;
    }

    private static Transform BuildArmy(World world, Transform parent)
    {
        var go = world.CreateObject("Army", parent);
        var t = go.Transform;
        var squad = go.AddComponent<BattlegroundPlayerSpot>();

        var units = world.CreateObject("Units", t);
        var places = world.CreateObject("Places", t);
        foreach (var (type, x, z) in Formation)
        {
            var place = world.CreateObject(type + " place", places.Transform);
            place.Transform.LocalPosition = new Vector3(x, 0, z);
            place.AddComponent<UnitPlace>().unitType = type;
        }
        var hero = world.CreateObject("Hero spot", t);
        hero.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        var fightTarget = world.CreateObject("Fight camera target", t);
        fightTarget.Transform.LocalPosition = new Vector3(0, 0.8f, 3f);
        var paths = world.CreateObject("Directions", t);
        paths.Transform.LocalPosition = new Vector3(0, 0.12f, 0);

        squad.unitsParent = units.Transform;
        squad.unitPlacesParent = places.Transform;
        squad.heroSpot = hero.Transform;
        squad.fightCameraTarget = fightTarget.Transform;
        squad.pathsParent = paths.Transform;
        squad.directionTemplate = Direction;
        return t;
    }

    private static void BuildCameras(World world, Transform parent, Transform army)
    {
        var cameraObject = world.CreateObject("Main camera", parent);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 300f;
        cameraObject.Transform.Position = DefaultViewOffset;

        var focusObject = world.CreateObject("Camera focus", parent);
        var focus = focusObject.AddComponent<BattlegroundCameraFocus>();
        focus.target = army;

        var defaultView = world.CreateObject("Default view", parent);
        var defaultCamera = defaultView.AddComponent<VirtualCamera>();
        defaultCamera.Follow = focusObject.Transform;
        defaultCamera.FollowOffset = DefaultViewOffset;
        defaultCamera.LookAt = focusObject.Transform;
        defaultCamera.LookAtOffset = DefaultLookOffset;
        defaultCamera.FieldOfView = 60f;
        defaultCamera.BlendIn = new CameraBlend(1.1f, Ease.InOutSine);
        var noise = defaultView.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        // The authored view is a starting point: every window shape gets the army and the camps it can reach.
        var framing = defaultView.AddComponent<BattlegroundViewFraming>();
        framing.view = defaultCamera;
        framing.maxCloser = 0.2f;

        var fightView = world.CreateObject("Fight view", parent);
        var fightCamera = fightView.AddComponent<VirtualCamera>();
        fightCamera.FollowOffset = FightViewOffset;
        fightCamera.LookAtOffset = new Vector3(0f, -0.6f, 0.6f);
        fightCamera.FieldOfView = 52f;
        fightCamera.BlendIn = new CameraBlend(0.8f, Ease.InOutSine);
        fightCamera.Enabled = false;
        // A narrow window backs the fight view off until both squads show; it never comes closer than authored.
        var fightFraming = fightView.AddComponent<FightViewFraming>();
        fightFraming.view = fightCamera;
        fightFraming.maxCloser = 0f;

        var controller = world.CreateObject("Camera controller", parent).AddComponent<CameraController>();
        controller.mainCamera = camera;
        controller.defaultVirtualCamera = defaultCamera;
        controller.fightVirtualCamera = fightCamera;
    }

    // Down both sides of the meadow, clear of the spots, which levels keep within a few units of the middle.
    private static void BuildDecorations(World world, Transform parent)
    {
        var decor = world.CreateObject("Decorations", parent).Transform;
        for (var i = 0; i < 26; i++)
        {
            var z = -14f + i * 3.4f;
            var side = (i & 1) == 0 ? -1f : 1f;
            // A fixed scatter: the same meadow every time, with no draw on the rules' random numbers.
            var x = side * (8.2f + ((i * 37) % 7) * 0.55f);
            var mesh = i % 5 == 3 ? BattlegroundLook.Boulder : BattlegroundLook.Tree;
            var piece = BattlegroundLook.AddScenery(world, mesh == BattlegroundLook.Tree ? "Tree" : "Rock", decor, mesh, new Vector3(x, 0, z));
            var s = 0.85f + ((i * 53) % 5) * 0.1f;
            piece.Transform.LocalScale = new Vector3(s, s, s);
            piece.Transform.LocalRotation = ModelKit.Ry(i * 47);
            piece.GameObject.AddComponent<ThemedScenery>().piece = mesh == BattlegroundLook.Tree ? ScenePiece.Tree : ScenePiece.Rock;
        }
        for (var i = 0; i < 4; i++)
        {
            var side = (i & 1) == 0 ? 1f : -1f;
            var mill = BattlegroundLook.AddScenery(world, "Windmill", decor, BattlegroundLook.Mill, new Vector3(side * 7.2f, 0, 6f + i * 17f));
            var sails = BattlegroundLook.AddMesh(world, "Sails", mill.Transform, BattlegroundLook.Sails, new Vector3(0, 2.7f, -0.95f));
            BattlegroundLook.CoarseWhenSmall(sails);
            var spin = sails.GameObject.AddComponent<RotateObject>();
            spin.z = 1.6f;
        }
        for (var i = 0; i < 3; i++)
        {
            var side = (i & 1) == 0 ? -1f : 1f;
            var plinth = BattlegroundLook.AddScenery(world, "Plinth", decor, BattlegroundLook.Plinth, new Vector3(side * 6.6f, 0, 14f + i * 19f));
            var crystal = BattlegroundLook.AddMesh(world, "Crystal", plinth.Transform, BattlegroundLook.CrystalShape, new Vector3(0, 1.6f, 0), BattlegroundLook.Bright);
            var spin = crystal.GameObject.AddComponent<RotateObject>();
            spin.newRotate = true;
            spin.y = 2f;
        }
    }

    private static GameObject BuildDirection(World world)
    {
        var root = world.CreateObject("Direction");
        BattlegroundLook.AddMesh(world, "Arrow", root.Transform, BattlegroundLook.ArrowShape, Vector3.Zero, BattlegroundLook.Bright);
        return root;
    }

    private static GameObject BuildFlag(World world)
    {
        var root = world.CreateObject("Flag point");
        root.Transform.LocalPosition = new Vector3(1.5f, 0.2f, -1.2f);
        BattlegroundLook.CoarseWhenSmall(BattlegroundLook.AddMesh(world, "Flag", root.Transform, BattlegroundLook.Flag, Vector3.Zero, shadow: true));
        // The cloth is white and takes the worn skin's colour from its material: the flag is the player's.
        var cloth = BattlegroundLook.AddMesh(world, "Flag cloth", root.Transform, BattlegroundLook.FlagCloth, Vector3.Zero, SkinColours.FlagCloth(0));
        root.AddComponent(new WornSkinPaint { paint = (skin, _) => cloth.SharedMaterial = SkinColours.FlagCloth(skin) });
        return root;
    }
}
