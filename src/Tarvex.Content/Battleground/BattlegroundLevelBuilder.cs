using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;

namespace Tarvex.Content.Battleground;

/// <summary>
/// Builds a battleground level from its file: the map with its camps (pad, selection area, enemy units), the
/// one-way links between them with their paths, and the player's army for this level written onto the core's
/// squad, standing at the level's start.
/// </summary>
public sealed class BattlegroundLevelBuilder : ILevelBuilder
{
    /// <summary>Two links between the same camps (one each way) run side by side this far from the middle line.</summary>
    private const float TwoWayPathShift = 0.55f;

    public GameObject Build(World world, LevelFile level, string file)
    {
        var map = level.Battleground ?? throw new ContentException(file, "battleground", "a Battleground level needs its map");
        var root = world.CreateObject("Level " + (level.Name.Length > 0 ? level.Name : file));
        ThemedScenery.Apply(world, level.Theme);
        var start = new Vector3(map.Start[0], 0, map.Start[1]);
        ApplyPlayer(level.Player, start);
        // The pad marks where the army set out; it stays behind when the army moves on.
        BattlegroundLook.AddScenery(world, "Start pad", root.Transform, BattlegroundLook.StartPad, start);

        var mapObject = world.CreateObject("Battleground", root.Transform);
        mapObject.AddComponent<Gameplay.Battleground>();
        var spots = new BattlegroundEnemySpot[map.Spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            spots[i] = BuildSpot(world, mapObject.Transform, map.Spots[i], file, $"battleground.spots[{i}]");
        }

        var paths = world.CreateObject("Paths", root.Transform).Transform;
        for (var i = 0; i < spots.Length; i++)
        {
            var setup = map.Spots[i];
            var links = new BattlegroundEnemySpot.UnlockableSpot[setup.Links.Length];
            for (var l = 0; l < links.Length; l++)
            {
                var j = map.IndexOf(setup.Links[l]);
                if (j < 0) throw new ContentException(file, $"battleground.spots[{i}].links[{l}]", $"no spot has the id '{setup.Links[l]}'");
                links[l] = new BattlegroundEnemySpot.UnlockableSpot { spot = spots[j] };
                var twoWay = Array.IndexOf(map.Spots[j].Links, setup.Id) >= 0;
                var mesh = BattlegroundLook.BuildPath(spots[i].Transform.Position, spots[j].Transform.Position,
                    RadiusOf(setup), RadiusOf(map.Spots[j]), twoWay ? TwoWayPathShift : 0f);
                BattlegroundLook.AddScenery(world, $"Path {setup.Id} to {setup.Links[l]}", paths, mesh, Vector3.Zero);
            }
            spots[i].unlockableSpots = links;
        }
        // Last: the core's scenery and the level's own are all there, each dressed in the level's theme.
        var batch = root.AddComponent<StaticBatch>();
        batch.Thresholds = [BattlegroundLook.CoarsePixels];
        batch.LevelsOf = BattlegroundLook.LevelsOf;
        return root;
    }

    private static float RadiusOf(BattlegroundSpotSetup spot) => spot.Boss ? BattlegroundLook.BossCampRadius : BattlegroundLook.CampRadius;

    // The core's squad is registered by the time a level is built; without a core (a level on its own) there is no army to set.
    private static void ApplyPlayer(PlayerSetup player, Vector3 start)
    {
        if (!PlayerSquad.Instance.IsAlive()) return;
        var squad = PlayerSquad.Instance;
        squad.power = player.Power;
        squad.customPowerView = player.CustomPowerText;
        squad.heroLevel = player.HeroLevel;
        squad.startRoster = (UnitType[])player.StartRoster.Clone();
        squad.Transform.Position = start;
    }

    private static BattlegroundEnemySpot BuildSpot(World world, Transform map, BattlegroundSpotSetup setup, string file, string field)
    {
        var go = world.CreateObject((setup.Boss ? "Boss spot " : "Spot ") + setup.Id, map);
        go.Transform.Position = new Vector3(setup.Position[0], 0, setup.Position[1]);
        BattlegroundEnemySpot spot = setup.Boss ? go.AddComponent<BossSpot>() : go.AddComponent<BattlegroundEnemySpot>();
        spot.power = setup.Power;
        spot.customPowerView = setup.CustomPowerText;
        spot.reward = (UnitType[])setup.Reward.Clone();
        spot.isAvailable = setup.Available;

        var radius = RadiusOf(setup);
        BattlegroundLook.AddScenery(world, "Camp", go.Transform, setup.Boss ? BattlegroundLook.BossCamp : BattlegroundLook.Camp, Vector3.Zero);
        spot.banner = BattlegroundLook.AddMesh(world, "Banner", go.Transform, setup.Boss ? BattlegroundLook.BossBanner : BattlegroundLook.CampBanner, Vector3.Zero).GameObject;

        var area = world.CreateObject("Selection area", go.Transform);
        area.Layer = GameLayers.SelectionArea;
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(radius * 2, 2.4f, radius * 2);
        box.Center = new Vector3(0, 1.2f, 0);
        box.IsTrigger = true;
        area.AddComponent<SelectionArea>();

        var units = world.CreateObject("Units", go.Transform);
        units.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        spot.unitsParent = units.Transform;
        // Enemies face the way the army comes from: down the map, towards the camera.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (var u = 0; u < setup.Units.Length; u++)
        {
            var unit = setup.Units[u];
            var name = setup.TemplateOf(unit);
            var template = world.Templates.Resolve(name, file, string.IsNullOrEmpty(unit.Template) ? $"{field}.units[{u}].type" : $"{field}.units[{u}].template");
            var spawned = world.Instantiate(template, units.Transform);
            spawned.Transform.LocalPosition = new Vector3(unit.Place[0], 0, unit.Place[1]);
            spawned.Transform.LocalRotation = facing;
        }
        return spot;
    }
}
