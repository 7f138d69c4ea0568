/*
 * Builds a battlefield in code and stands two squads on it, ready to fight. Build checks its
 * counts, makes sure templates and the start-up object exist, then instantiates a one-off template
 * whose delegate calls the private helpers in turn. Ground, canvas and cameras come before
 * Systems, which wires the canvas and cameras into the components the fight uses, and the two
 * armies come last. Both armies take their line-up from Roster and their positions from Spot. The
 * squads return wrapped in an Arena, which starts the battle. UseArenaSettings is a separate step
 * that Build does not call.
 */
using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Effects;
using Tarvex.Content.Labels;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Arena;

/// <summary>
/// A small scene for looking at battles: open ground, the player's army and an enemy squad facing each other
/// with their labels, the game canvas, the camera rig and the one-instance components the fight needs. The
/// world must have the game's content registered (settings loaders and templates); the army templates are
/// registered here if they are missing.
/// </summary>
public static class ArenaScene
{
    public const string TemplateName = "Arena";

    /// <summary>Where the two squads stand; the fight happens between them.</summary>
    public static readonly Vector3 PlayerSpot = new(0, 0, -4);
    /// <summary>
    /// Nine units ahead of PlayerSpot along Z. The fight camera target is derived from both spots,
    /// but the ground patch and the default view use fixed numbers, so moving a spot means
    /// adjusting those by hand.
    /// </summary>
    public static readonly Vector3 EnemySpot = new(0, 0, 5);

    /// <summary>
    /// Distance between neighbours, used both across a row and from one row to the next.
    /// </summary>
    private const float Spacing = 1.35f;
    private const int Columns = 5;

    // The order a roster is drawn from, and the rank (front to back) each type stands in.
    private static readonly UnitType[] PlayerMix =
        [UnitType.Footman, UnitType.Archer, UnitType.Footman, UnitType.Mage, UnitType.HorsemanMelee, UnitType.Archer, UnitType.HorsemanArcher];
    /// <summary>
    /// A small squad uses only the start of its mix: three enemies are two footmen and an archer,
    /// and a mage first appears with the fourth.
    /// </summary>
    private static readonly UnitType[] EnemyMix =
        [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Mage, UnitType.HorsemanMelee, UnitType.Footman, UnitType.HorsemanArcher];

    /// <summary>
    /// Builds the arena: <paramref name="playerCount"/> units beside the hero, <paramref name="enemyCount"/>
    /// enemies (plus the boss when <paramref name="withBoss"/>). The stronger power wins, the player on a tie.
    /// A <paramref name="skin"/> is written to the saved progress, as choosing it on the skin screen would.
    /// </summary>
    public static Arena Build(World world, int playerCount, int enemyCount, int playerPower = 20, int enemyPower = 10,
        bool withBoss = false, int heroLevel = 1, int? skin = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(playerCount);
        ArgumentOutOfRangeException.ThrowIfNegative(enemyCount);
        // Arena.IsOver is true as soon as one side has no units, so a battle without enemies would
        // be over before it began. A boss alone is enough; zero player units is allowed too,
        // leaving the squad with an empty roster.
        if (enemyCount == 0 && !withBoss) throw new ArgumentException("An arena needs at least one enemy.", nameof(enemyCount));
        // The first skin's hero stands for the whole set: if it is present, the army templates are
        // taken as registered and are not registered again.
        if (!world.Templates.Contains(ArmyTemplates.HeroNameFor(ArmyTemplates.Skins[0]))) ArmyTemplates.Register(world.Templates);
        if (!SoundSystem.Exists)
        {
            // The persistent start-up object brings sound and advertising, as at a real start.
            world.Instantiate(world.Templates.Resolve(GameContent.StartObjectTemplate, "arena", "start object"));
        }
        // Saved before the squads are created below, so the choice is already in place when they
        // come up. Null leaves the saved skin as it is, while 0 is written like any other number.
        if (skin is int s) SavestateHolder.SetIntKey(SavestateType.Skin, s);

        // Both are filled in by the template's delegate, which can return only the root object.
        PlayerSquad? player = null;
        ArenaEnemySquad? enemies = null;
        var template = new Template(TemplateName, w =>
        {
            var root = w.CreateObject(TemplateName);
            Ground(w, root.Transform);
            var ui = BuildCanvas(w);
            var (camera, defaultView, fightView) = Cameras(w, root.Transform);
            Systems(w, root.Transform, ui, camera, defaultView, fightView);
            player = PlayerArmy(w, root.Transform, playerCount, playerPower, heroLevel);
            enemies = EnemyArmy(w, root.Transform, enemyCount, enemyPower, withBoss);
            return root;
        });
        // The delegate has to run within this call: the next line relies on both squads being set.
        world.Instantiate(template);
        return new Arena(world, player!, enemies!);
    }

    /// <summary>
    /// Makes the world's game and level settings the arena's own, built from the army templates instead of the
    /// settings files: for looking at battles whatever state the level content is in. Call it before anything
    /// reads the settings.
    /// </summary>
    public static void UseArenaSettings(World world)
    {
        // The skins below resolve hero and unit templates by name, so the registration has to come
        // first.
        if (!world.Templates.Contains(ArmyTemplates.HeroNameFor(ArmyTemplates.Skins[0]))) ArmyTemplates.Register(world.Templates);
        var templates = world.Templates;
        var skins = new GameSettings.ArmySkin[ArmyTemplates.Skins.Length];
        for (var s = 0; s < skins.Length; s++)
        {
            var skin = ArmyTemplates.Skins[s];
            // Each skin gets its hero and one template for every entry of ArmyTemplates.UnitTypes,
            // so a unit type added there is picked up here, provided a template is registered for
            // it under each skin.
            skins[s] = new GameSettings.ArmySkin
            {
                name = skin,
                hero = templates.Resolve(ArmyTemplates.HeroNameFor(skin), "arena settings", "hero"),
                units = ArmyTemplates.UnitTypes
                    .Select(t => new GameSettings.UnitTemplates { type = t, template = templates.Resolve(ArmyTemplates.UnitName(t, skin), "arena settings", "units") })
                    .ToArray(),
            };
        }
        var settings = new GameSettings
        {
            skins = skins,
            levelUpFxTemplate = EffectTemplates.LevelUp,
            reviveFxTemplate = EffectTemplates.Revive,
            powerTextTemplate = LabelTemplates.PowerText,
            enemyPowerTextTemplate = LabelTemplates.EnemyPowerText,
            lockTemplate = LabelTemplates.Lock,
            powerTextOffset = new Vector3(0, 2.6f, 0),
            lockOffset = new Vector3(0, 2f, 0),
            rewardForBattle = 10,
            rewardForBoss = 50,
            shakeTime = 0.35f,
            shakeStrength = 1.2f,
            elevatorSpeed = 6f,
        };
        // The loader ignores its arguments and hands out this one object on every call, so a
        // change made to it is seen by all who load it.
        world.Resources.RegisterLoader<GameSettings>((_, _) => settings);
        // The level list only tells the round's number and reward here: one entry, paying nothing.
        var levels = new LevelsSettings { levels = [new LevelsSettings.LevelConfig { name = TemplateName }] };
        world.Resources.RegisterLoader<LevelsSettings>((_, _) => levels);
    }

    /// <summary>The roster of <paramref name="count"/> units drawn from the mix, front rank first.</summary>
    internal static UnitType[] Roster(int count, UnitType[] mix)
    {
        // The mix is repeated until the count is met, then sorted by rank. Seven units of
        // PlayerMix become two footmen, a melee horseman, two archers, a mounted archer and a
        // mage. A count of 0 gives an empty roster.
        var roster = new UnitType[count];
        for (var i = 0; i < count; i++) roster[i] = mix[i % mix.Length];
        // Array.Sort may swap equal elements, but in both mixes units of equal rank are of the
        // same type, so the same count gives the same roster.
        Array.Sort(roster, static (a, b) => Rank(a).CompareTo(Rank(b)));
        return roster;
    }

    /// <summary>
    /// Lower ranks come earlier in the roster and so get the lower Spot indexes, nearer the enemy.
    /// In the mixes only the mage falls to the default and stands last; a new unit type would join
    /// it there until given a case.
    /// </summary>
    private static int Rank(UnitType type) => type switch
    {
        UnitType.Footman => 0,
        UnitType.HorsemanMelee => 1,
        UnitType.Archer => 2,
        UnitType.HorsemanArcher => 3,
        _ => 4,
    };

    /// <summary>Formation spots in the squad's frame: rows of five behind the front line, each row centred.</summary>
    internal static Vector3 Spot(int index, int count)
    {
        // For index 6 of 7: row 1, two units in that row, column 1, so x is (1 - 0.5) * 1.35 =
        // 0.675 and z is -1.35. A last row that is not full is centred on its own units, not on
        // five columns. Index must be below count, or the row size drops to zero or less.
        var row = index / Columns;
        var inRow = Math.Min(Columns, count - row * Columns);
        var column = index % Columns;
        return new Vector3((column - (inRow - 1) * 0.5f) * Spacing, 0, -row * Spacing);
    }

    /// <summary>
    /// Lays the ground, its navigation surface, the scenery and the sky colour. Positions are fixed
    /// and do not follow the size of the squads.
    /// </summary>
    private static void Ground(World world, Transform parent)
    {
        var ground = Part(world, "Ground", parent, Vector3.Zero, b =>
        {
            b.Add(Primitives.Plane, Vector3.Zero, new Vector3(90, 1, 90), new Color(0.42f, 0.74f, 0.32f));
            // The lighter battle patch is lifted by 0.02 so that it does not flicker against the
            // large plane in the same place. Its centre at z 0.5 is the midpoint between the two
            // squad spots.
            b.Add(Primitives.Plane, new Vector3(0, 0.02f, 0.5f), Quaternion.Identity, new Vector3(13, 1, 20), new Color(0.62f, 0.78f, 0.38f));
        });
        var surface = ground.GameObject.AddComponent<NavSurface>();
        // Smaller than the 90 by 90 plane that is drawn, so the visible ground reaches well past
        // the navigation surface.
        surface.Size = new Vector2(40, 40);

        // Scenery stays clear of the field so it never stands between the camera and the fight.
        (float X, float Z, float Size)[] trees =
            [(-10, -6, 1.2f), (-11, 2, 1.5f), (-9.5f, 9, 1.1f), (10, -4, 1.4f), (11, 4, 1.1f), (9.5f, 11, 1.6f), (-6, 15, 1.3f), (5, 16, 1.5f), (0, 19, 1.2f)];
        foreach (var (x, z, size) in trees)
        {
            Part(world, "Tree", parent, new Vector3(x, 0, z), b =>
            {
                b.AddCyl(new Vector3(0, 0.5f * size, 0), 0.3f * size, 1f * size, ArmyLook.Wood);
                b.AddCone(new Vector3(0, 1.5f * size, 0), 1.6f * size, 1.4f * size, new Color(0.2f, 0.55f, 0.25f));
                b.AddCone(new Vector3(0, 2.3f * size, 0), 1.1f * size, 1.1f * size, new Color(0.28f, 0.65f, 0.3f));
            }, shadow: true);
        }
        (float X, float Z, float Size)[] rocks = [(-7.5f, -9, 0.8f), (8, -9, 0.6f), (-8, 6, 0.7f), (7.5f, 8, 0.9f), (-3, 13, 0.6f)];
        foreach (var (x, z, size) in rocks)
        {
            Part(world, "Rock", parent, new Vector3(x, 0, z), b =>
            {
                b.AddDome(new Vector3(0, 0.3f * size, 0), new Vector3(1.4f, 0.9f, 1.1f) * size, new Color(0.6f, 0.6f, 0.64f));
                b.AddDome(new Vector3(0.5f * size, 0.15f * size, 0.3f * size), new Vector3(0.7f, 0.5f, 0.6f) * size, new Color(0.52f, 0.52f, 0.56f));
            }, shadow: true);
        }
        var light = Lighting.For(world);
        light.BackgroundColor = new Color(0.55f, 0.8f, 0.98f);
        // Fog in the background's own colour lets distant ground blend into the sky instead of
        // ending at a hard edge.
        light.FogColor = light.BackgroundColor;
    }

    /// <summary>
    /// The canvas pieces that Systems hands to the gold counter, the UI provider and the other
    /// components.
    /// </summary>
    private sealed record CanvasParts(Canvas Canvas, Transform Runtime, Transform FlyingGold, Text GoldText, RectTransform GoldIcon);

    /// <summary>
    /// Takes no parent, unlike the other helpers: the canvas is created straight in the world, not
    /// under the arena's root.
    /// </summary>
    private static CanvasParts BuildCanvas(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Arena canvas", UiKit.Reference, UiKit.Match);
        var ui = Ui.Under(world, canvas.Transform);
        var runtime = ui.Element("RuntimeElements").Stretch();
        var flying = ui.Element("FlyingGold").Stretch();
        // Set inside the Children callback below, which must have run by the time the return line
        // reads them.
        Image icon = null!;
        Text text = null!;
        ui.Image("Gold", new Vector2(300, 100), new Color(0.1f, 0.12f, 0.3f, 0.5f), Sprite.Rounded(50)).NoRaycast()
            .At(new Vector2(-30, -40), new Vector2(1, 1), new Vector2(1, 1))
            .Children(pill =>
            {
                icon = pill.Image("Coin", new Vector2(80, 80), ArmyLook.Gold, Sprite.Icon("coin")).NoRaycast().At(-95, 0);
                text = pill.Text("Value", new Vector2(190, 90), "0", 60).Set(t =>
                {
                    t.Color = Color.White;
                    t.OutlineColor = new Color(0.1f, 0.14f, 0.35f);
                    t.OutlineWidth = 4;
                }).NoRaycast().At(40, 0);
            });
        return new CanvasParts(canvas, runtime.Transform, flying.Transform, text, icon.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Returns the real camera and the two virtual views that CameraController is given to switch
    /// between.
    /// </summary>
    private static (Camera Main, VirtualCamera Default, VirtualCamera Fight) Cameras(World world, Transform parent)
    {
        var main = world.CreateObject("Main Camera", parent).AddComponent<Camera>();
        main.FarClip = 200f;

        // A three-quarter view from above and behind the player's army, the whole field in sight.
        var defaultView = world.CreateObject("Default view", parent).AddComponent<VirtualCamera>();
        defaultView.Transform.Position = new Vector3(-3.6f, 12f, -15f);
        defaultView.Transform.LookAt(new Vector3(0.7f, 0, 0.9f));
        defaultView.FieldOfView = 50f;
        // Zero gain keeps the view still; the component is there so that a shake has something to
        // turn up.
        var noise = defaultView.GameObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;

        var fightView = world.CreateObject("Fight view", parent).AddComponent<VirtualCamera>();
        fightView.FollowOffset = new Vector3(-3.2f, 7.5f, -8.5f);
        fightView.LookAtOffset = new Vector3(0.4f, 0, 0.6f);
        fightView.FieldOfView = 50f;
        // Only the default view is live at first. Arena.StartBattle asks the camera controller to
        // switch views when the fight begins.
        fightView.Enabled = false;
        // The real camera starts in the default view's pose, so the picture does not have to
        // travel there from the origin.
        main.Transform.Position = defaultView.Transform.Position;
        main.Transform.Rotation = defaultView.Transform.Rotation;
        return (main, defaultView, fightView);
    }

    /// <summary>
    /// Puts the components the battle code reaches through their single instances on one object and
    /// connects them to the canvas and cameras, which must therefore exist already.
    /// </summary>
    private static void Systems(World world, Transform parent, CanvasParts ui, Camera camera, VirtualCamera defaultView, VirtualCamera fightView)
    {
        var go = world.CreateObject("Systems", parent);
        go.AddComponent<GameState>();
        go.AddComponent<BattleController>();
        var counter = go.AddComponent<GoldCounter>();
        counter.valueText = ui.GoldText;
        counter.coinsTarget = ui.GoldIcon;
        go.AddComponent<GoldManager>();
        var provider = go.AddComponent<UIProvider>();
        provider.gameCanvas = ui.Canvas;
        provider.runtimeElements = ui.Runtime;
        provider.flyingGold = ui.FlyingGold;
        var coins = go.AddComponent<CoinsSpawner>();
        coins.coinTemplate = Coin;
        coins.maxCoins = 10;
        coins.coinsRange = new Vector2(60, 160);
        var cameras = go.AddComponent<CameraController>();
        cameras.mainCamera = camera;
        cameras.defaultVirtualCamera = defaultView;
        cameras.fightVirtualCamera = fightView;
    }

    /// <summary>
    /// A bare coin icon that CoinsSpawner uses as its template. It ignores raycasts, so coins in
    /// flight do not catch taps meant for the interface.
    /// </summary>
    private static readonly ITemplate Coin = new Template("ArenaCoin", static w =>
        Ui.Root(w).Element("Coin").Sized(new Vector2(64, 64))
            .Add(new Image { Color = ArmyLook.Gold, Sprite = Sprite.Icon("coin"), RaycastTarget = false }, out Image _).GameObject);

    /// <summary>
    /// Creates no soldiers itself: it lays out places, the hero's spot and a start roster for
    /// PlayerSquad to work from. EnemyArmy, by contrast, instantiates its units directly.
    /// </summary>
    private static PlayerSquad PlayerArmy(World world, Transform parent, int count, int power, int heroLevel)
    {
        var go = world.CreateObject("Player squad", parent);
        go.Transform.Position = PlayerSpot;
        var squad = go.AddComponent<PlayerSquad>();
        squad.power = power;
        squad.heroLevel = heroLevel;
        squad.unitsParent = world.CreateObject("Units", go.Transform).Transform;
        squad.heroSpot = Pivot(world, "Hero spot", go.Transform, new Vector3(0, 0, 1.2f));
        // The offset is local to the squad: half of 9 is 4.5, which from z -4 lands at world z
        // 0.5, midway between the armies.
        squad.fightCameraTarget = Pivot(world, "Fight camera target", go.Transform, (EnemySpot - PlayerSpot) * 0.5f);
        var places = world.CreateObject("Places", go.Transform).Transform;
        squad.unitPlacesParent = places;
        var roster = Roster(count, PlayerMix);
        for (var i = 0; i < roster.Length; i++)
        {
            // Places are made from the same sorted roster that becomes startRoster, so the place
            // at index i is marked for the type of roster entry i. Sorting or changing only one of
            // them would leave types and places mismatched.
            var place = Pivot(world, $"Place {roster[i]}", places, Spot(i, roster.Length)).GameObject.AddComponent<UnitPlace>();
            place.unitType = roster[i];
        }
        squad.startRoster = roster;
        return squad;
    }

    private static ArenaEnemySquad EnemyArmy(World world, Transform parent, int count, int power, bool withBoss)
    {
        var go = world.CreateObject("Enemy squad", parent);
        go.Transform.Position = EnemySpot;
        // Turned to face the player, so the squad's local forward is world -Z. Spot's rows, which
        // run towards local -Z, therefore stretch away from the player: the second row stands at
        // world z 6.35.
        go.Transform.Rotation = Ry(180);
        var squad = go.AddComponent<ArenaEnemySquad>();
        squad.power = power;
        var units = world.CreateObject("Units", go.Transform).Transform;
        squad.unitsParent = units;
        // How far the ranks step back to make room for a boss; zero without one.
        var front = 0f;
        if (withBoss)
        {
            // The boss stands 1.4 ahead of the squad's origin, at world z 3.6, while the front
            // rank moves back to 5.6, leaving 2 units between them.
            world.Instantiate(world.Templates.Resolve(ArmyTemplates.BossName, "arena", "boss"), units).Transform.LocalPosition = new Vector3(0, 0, 1.4f);
            // Raises the squad's label from the default 2.6 to 3.3 while a boss is present.
            squad.labelOffset = new Vector3(0, 3.3f, 0);
            front = 0.6f;
        }
        var roster = Roster(count, EnemyMix);
        for (var i = 0; i < roster.Length; i++)
        {
            var unit = world.Instantiate(world.Templates.Resolve(ArmyTemplates.EnemyName(roster[i]), "arena", "enemy"), units);
            // Spot knows nothing of the boss, so the step back is subtracted here, the same for
            // each row.
            unit.Transform.LocalPosition = Spot(i, roster.Length) - new Vector3(0, 0, front);
        }
        return squad;
    }
}
