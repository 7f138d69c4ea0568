using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;

namespace Tarvex.Content.Tower;

/// <summary>
/// Builds a tower level from its file: the tower with its floors bottom-up (platform, walls, selection area,
/// enemy units), and the player's army for this level written onto the core's squad.
/// </summary>
public sealed class TowerLevelBuilder : ILevelBuilder
{
    public GameObject Build(World world, LevelFile level, string file)
    {
        var tower = level.Tower ?? throw new ContentException(file, "tower", "a Tower level needs its tower");
        var root = world.CreateObject("Level " + (level.Name.Length > 0 ? level.Name : file));
        ApplyPlayer(level.Player);

        var towerObject = world.CreateObject("Tower", root.Transform);
        var component = towerObject.AddComponent<Gameplay.Tower>();
        component.maxAvailableFloorsCount = tower.MaxAvailableFloorsCount;
        // The elevator's material, when the core is there, so the elevator's height fades these walls.
        var wallMaterial = Elevator.Exists ? Elevator.Instance.TowerMaterial ?? TowerLook.NewTowerMaterial() : TowerLook.NewTowerMaterial();
        for (var i = 0; i < tower.Floors.Length; i++)
        {
            BuildFloor(world, towerObject.Transform, tower.Floors[i], i, wallMaterial, file, $"tower.floors[{i}]");
        }
        root.AddComponent<StaticBatch>();
        return root;
    }

    // The core's squad is registered by the time a level is built; without a core (a level on its own) there is no army to set.
    private static void ApplyPlayer(PlayerSetup player)
    {
        if (!PlayerSquad.Instance.IsAlive()) return;
        var squad = PlayerSquad.Instance;
        squad.power = player.Power;
        squad.customPowerView = player.CustomPowerText;
        squad.heroLevel = player.HeroLevel;
        squad.startRoster = (UnitType[])player.StartRoster.Clone();
    }

    private static void BuildFloor(World world, Transform tower, TowerFloorSetup setup, int index, Material wallMaterial, string file, string field)
    {
        var go = world.CreateObject((setup.Boss ? "Boss floor " : "Floor ") + index, tower);
        go.Transform.LocalPosition = new Vector3(0, index * TowerLayout.FloorStep, 0);
        TowerFloor floor = setup.Boss ? go.AddComponent<BossFloor>() : go.AddComponent<TowerFloor>();
        floor.power = setup.Power;
        floor.customPowerView = setup.CustomPowerText;
        floor.reward = (UnitType[])setup.Reward.Clone();
        floor.destructible = setup.Destructible;

        var platform = world.CreateObject("Platform", go.Transform);
        var surface = platform.AddComponent<NavSurface>();
        surface.Size = TowerLayout.PlatformSize;
        surface.Reach = 1.5f;
        floor.platform = platform.Transform;
        TowerLook.AddMesh(world, "Slab", go.Transform, TowerLook.Platform, TowerLook.Solid, Vector3.Zero, shadow: false);
        TowerLook.AddMesh(world, "Walls", go.Transform, setup.Boss ? TowerLook.BossWalls : TowerLook.Walls, TowerLook.Solid, Vector3.Zero);
        // Only the pillars can hide the fight on the bridge, so only they take the elevator's fade.
        TowerLook.AddMesh(world, "Pillars", go.Transform, TowerLook.Pillars, wallMaterial, Vector3.Zero);

        var area = world.CreateObject("Selection area", go.Transform);
        area.Layer = GameLayers.SelectionArea;
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(TowerLayout.PlatformSize.X, TowerLayout.FloorStep - TowerLayout.PlatformThickness, TowerLayout.PlatformSize.Y);
        box.Center = new Vector3(0, box.Size.Y / 2, 0);
        box.IsTrigger = true;
        area.AddComponent<SelectionArea>();

        var units = world.CreateObject("Units", go.Transform);
        floor.unitsParent = units.Transform;
        // Enemies face the elevator, which stands on the tower's left.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        for (var u = 0; u < setup.Units.Length; u++)
        {
            var unit = setup.Units[u];
            var name = setup.TemplateOf(unit);
            var template = world.Templates.Resolve(name, file, string.IsNullOrEmpty(unit.Template) ? $"{field}.units[{u}].type" : $"{field}.units[{u}].template");
            var spawned = world.Instantiate(template, units.Transform);
            spawned.Transform.LocalPosition = TowerLayout.EnemyPlace(unit.Place[0], unit.Place[1]);
            spawned.Transform.LocalRotation = facing;
        }
    }
}
