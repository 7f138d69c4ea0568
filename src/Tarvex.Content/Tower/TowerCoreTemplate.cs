using System.Numerics;
using Tarvex.Content.Levels;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.UI;

namespace Tarvex.Content.Tower;

/// <summary>
/// What every tower level shares: the elevator with the player's squad on its rail, the bridge, the cameras,
/// the tap selector, the battle controller, the gold economy and the canvas layers for labels and coins.
/// The level's own template adds the tower and sets the army's roster.
/// </summary>
public static class TowerCoreTemplate
{
    public const string TemplateName = "TowerCore";
    public const string CoinTemplateName = "Coin";

    /// <summary>Seconds the bridge takes to swing down or up.</summary>
    public const float BridgeSwingSeconds = 0.6f;

    public static CoreTemplate Template => template ??= new(TemplateName, Build, Array.ConvertAll(Formation, f => f.Type));

    private static CoreTemplate? template;

    public static Template Coin { get; } = new(CoinTemplateName, BuildCoin);

    /// <summary>The formation on the deck, front (bridge side, +X) to back: (type, x, z) in the deck's frame.</summary>
    private static readonly (UnitType Type, float X, float Z)[] Formation = BuildFormation();

    private static GameObject Build(World world)
    {
        var root = world.CreateObject("Tower core");
        var lighting = Lighting.For(world);
        lighting.SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
        lighting.FogDensity = 0.006f;
        // The light is world-wide: a themed battleground before this tower must not tint it.
        SceneryThemes.ApplyLight(world, global::Tarvex.Levels.SceneryTheme.Meadow);

        var towerMaterial = TowerLook.NewTowerMaterial();
        // The floors slide down and burst, the elevator rides: only the ground and the rail stay put.
        TowerLook.AddMesh(world, "Ground", root.Transform, TowerLook.Ground, TowerLook.Solid, Vector3.Zero).IsStatic = true;
        TowerLook.AddMesh(world, "Rail", root.Transform, TowerLook.RailPosts, TowerLook.Solid, new Vector3(TowerLayout.ElevatorX, 0, 0)).IsStatic = true;

        var elevator = BuildElevator(world, root.Transform, towerMaterial);
        BuildNavigationPlane(world, root.Transform);
        BuildCameras(world, root.Transform, elevator);

        world.CreateObject("Squad selector", root.Transform).AddComponent<TowerSquadSelector>();
        world.CreateObject("Battle controller", root.Transform).AddComponent<BattleController>();
        ModeCanvas.Build(world, "Tower canvas");
        return root;
    }

    private static Transform BuildElevator(World world, Transform parent, Material towerMaterial)
    {
        var go = world.CreateObject("Elevator", parent);
        go.Transform.Position = new Vector3(TowerLayout.ElevatorX, TowerLayout.OffsetForFloorStacking, 0);
        var t = go.Transform;
        var deckY = -TowerLayout.OffsetForFloorStacking;

        var squad = go.AddComponent<PlayerSquad>();
        var elevator = go.AddComponent<Elevator>();
        elevator.offsetForFloorStacking = TowerLayout.OffsetForFloorStacking;
        elevator.towerMaterial = towerMaterial;
        // The fade runs over the heights the elevator can reach: the lowest floor to the eighth.
        elevator.minElevatorHeight = TowerLayout.OffsetForFloorStacking;
        elevator.maxElevatorHeight = TowerLayout.OffsetForFloorStacking + 7 * TowerLayout.FloorStep;

        TowerLook.AddMesh(world, "Deck", t, TowerLook.Deck, TowerLook.Solid, new Vector3(0, deckY, 0), shadow: false);

        var units = world.CreateObject("Units", t);
        units.Transform.LocalPosition = new Vector3(0, deckY, 0);
        var places = world.CreateObject("Places", t);
        places.Transform.LocalPosition = new Vector3(0, deckY, 0);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        foreach (var (type, x, z) in Formation)
        {
            var place = world.CreateObject(type + " place", places.Transform);
            place.Transform.LocalPosition = new Vector3(x, 0, z);
            place.Transform.LocalRotation = facing;
            place.AddComponent<UnitPlace>().unitType = type;
        }
        var hero = world.CreateObject("Hero spot", t);
        hero.Transform.LocalPosition = new Vector3(0.1f, deckY, 0);
        hero.Transform.LocalRotation = facing;
        var fightTarget = world.CreateObject("Fight camera target", t);
        fightTarget.Transform.LocalPosition = new Vector3(TowerLayout.DeckSize.X / 2 + TowerLayout.BridgeLength, deckY + 0.8f, 0);

        squad.unitsParent = units.Transform;
        squad.unitPlacesParent = places.Transform;
        squad.heroSpot = hero.Transform;
        squad.fightCameraTarget = fightTarget.Transform;

        elevator.bridgeAnimator = BuildBridge(world, t, deckY);
        elevator.moveParticles = BuildMoveParticles(world, t, deckY);
        return t;
    }

    private static Animator BuildBridge(World world, Transform elevator, float deckY)
    {
        var bridge = world.CreateObject("Bridge", elevator);
        bridge.Transform.LocalPosition = new Vector3(TowerLayout.DeckSize.X / 2, deckY, 0);
        var hinge = world.CreateObject("Hinge", bridge.Transform);
        // Raised: the plank stands up at the deck's edge, a gate while the elevator rides.
        var raised = new Vector3(0, 0, 80);
        hinge.Transform.LocalEulerAngles = raised;
        TowerLook.AddMesh(world, "Plank", hinge.Transform, TowerLook.Plank, TowerLook.Solid, Vector3.Zero);

        var swing = BridgeSwingSeconds;
        var up = AnimationClip.Create("Bridge up", swing, loop: false).RotationEuler("Hinge", (0f, raised)).ToClip();
        var down = AnimationClip.Create("Bridge down", swing, loop: false).RotationEuler("Hinge", (0f, Vector3.Zero)).ToClip();
        var dropping = AnimationClip.Create("Bridge dropping", swing, loop: false)
            .RotationEuler("Hinge", (0f, raised), (swing * 0.7f, new Vector3(0, 0, -6)), (swing, Vector3.Zero)).ToClip();
        var lifting = AnimationClip.Create("Bridge lifting", swing, loop: false)
            .RotationEuler("Hinge", (0f, Vector3.Zero), (swing, raised)).ToClip();
        var b = new AnimatorControllerBuilder("Bridge") { DefaultState = "Up" };
        b.AddTrigger("Drop").AddTrigger("Lift");
        b.AddState("Up", up).AddState("Dropping", dropping).AddState("Down", down).AddState("Lifting", lifting);
        b.AddTransition("Up", "Dropping", 0f).When("Drop");
        b.AddTransition("Dropping", "Down", 0f).AfterExitTime(1f);
        b.AddTransition("Down", "Lifting", 0f).When("Lift");
        b.AddTransition("Lifting", "Up", 0f).AfterExitTime(1f);
        var animator = bridge.AddComponent<Animator>();
        animator.Controller = b.Build();
        return animator;
    }

    private static ParticleSystem BuildMoveParticles(World world, Transform elevator, float deckY)
    {
        var go = world.CreateObject("Move particles", elevator);
        go.Transform.LocalPosition = new Vector3(-TowerLayout.DeckSize.X / 2 - 0.2f, deckY - 0.5f, 0);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Looping = true;
        sparks.RateOverTime = 40f;
        sparks.Shape = EmissionShape.Cone;
        sparks.ShapeRadius = 1.2f;
        sparks.ConeAngle = 35f;
        sparks.StartLifetime = new FloatRange(0.3f, 0.6f);
        sparks.StartSpeed = new FloatRange(2f, 4f);
        sparks.StartSize = new FloatRange(0.12f, 0.25f);
        sparks.StartColor = new Color(1f, 0.85f, 0.35f);
        sparks.GravityModifier = 0.6f;
        sparks.SizeOverLifetime = new FloatGradient(1f, 0.2f);
        sparks.ColorOverLifetime = new ColorGradient(new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.45f, 0.1f, 0f));
        sparks.SimulationSpace = SimulationSpace.World;
        return sparks;
    }

    private static void BuildNavigationPlane(World world, Transform parent)
    {
        // The deck and the lowered bridge are one walkable plane, reaching a little onto the platform so that
        // units step across; the floor's own plane takes them from there.
        var go = world.CreateObject("Elevator navigation plane", parent);
        var reach = TowerLayout.DeckSize.X + TowerLayout.BridgeLength + 0.3f;
        var surface = go.AddComponent<NavSurface>();
        surface.Size = new Vector2(reach, TowerLayout.DeckSize.Y);
        surface.Reach = 1.5f;
        go.AddComponent<ElevatorNavigationPlane>().navigationPlaneLocalPosition =
            new Vector3(reach / 2 - TowerLayout.DeckSize.X / 2, -TowerLayout.OffsetForFloorStacking, 0);
    }

    private static void BuildCameras(World world, Transform parent, Transform elevator)
    {
        var cameraObject = world.CreateObject("Main camera", parent);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 300f;
        cameraObject.Transform.Position = new Vector3(-3.4f, 7f, -35f);

        // The default view follows the elevator up the tower, framing the elevator and the floors beside it.
        var defaultView = world.CreateObject("Default view", parent);
        var defaultCamera = defaultView.AddComponent<VirtualCamera>();
        defaultCamera.Follow = elevator;
        defaultCamera.FollowOffset = new Vector3(4.6f, 9f, -35f);
        defaultCamera.LookAt = elevator;
        defaultCamera.LookAtOffset = new Vector3(4.6f, 6.8f, 0f);
        defaultCamera.FieldOfView = 50f;
        defaultCamera.BlendIn = new CameraBlend(1.2f, Ease.InOutSine);
        var noise = defaultView.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        // The authored view is a starting point: every window shape gets the whole tower below the HUD.
        defaultView.AddComponent<TowerViewFraming>().view = defaultCamera;

        // The fight view: low and close over the bridge, where the two squads meet.
        var fightView = world.CreateObject("Fight view", parent);
        var fightCamera = fightView.AddComponent<VirtualCamera>();
        fightCamera.FollowOffset = new Vector3(-1f, 6.5f, -14f);
        fightCamera.LookAtOffset = new Vector3(1.8f, -0.6f, 0f);
        fightCamera.FieldOfView = 55f;
        fightCamera.BlendIn = new CameraBlend(0.9f, Ease.InOutSine);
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

    private static GameObject BuildCoin(World world) =>
        Ui.Root(world).Image("Coin", new Vector2(70, 70), UiKit.Sun, Sprite.Icon("coin")).NoRaycast().GameObject;

    private static (UnitType, float, float)[] BuildFormation()
    {
        // Melee by the bridge (+X), horsemen on the flanks, archers behind the hero, mages at the back.
        return
        [
            (UnitType.Footman, 1.9f, -0.6f), (UnitType.Footman, 1.9f, 0.6f),
            (UnitType.Footman, 1.9f, -1.8f), (UnitType.Footman, 1.9f, 1.8f),
            (UnitType.Footman, 1.0f, -0.6f), (UnitType.Footman, 1.0f, 0.6f),
            (UnitType.HorsemanMelee, 1.0f, -1.8f), (UnitType.HorsemanMelee, 1.0f, 1.8f),
            (UnitType.Archer, -0.8f, -0.6f), (UnitType.Archer, -0.8f, 0.6f),
            (UnitType.Archer, -0.8f, -1.8f), (UnitType.Archer, -0.8f, 1.8f),
            (UnitType.Archer, 0.1f, -1.8f), (UnitType.Archer, 0.1f, 1.8f),
            (UnitType.Mage, -1.8f, -1.0f), (UnitType.Mage, -1.8f, 0f), (UnitType.Mage, -1.8f, 1.0f),
            (UnitType.HorsemanArcher, -1.8f, -2.1f), (UnitType.HorsemanArcher, -1.8f, 2.1f),
        ];
    }
}
