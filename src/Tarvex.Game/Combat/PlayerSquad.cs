using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// The player's army: spawns the hero and the roster into the formation, and after each battle either takes
/// over the beaten squad (power, reward units, hero level, revival) or plays out the defeat.
/// </summary>
public class PlayerSquad : Squad
{
    internal UnitType[] startRoster = [];
    internal int heroLevel = 1;
    internal Transform heroSpot = null!;
    internal Transform unitPlacesParent = null!;
    internal Transform fightCameraTarget = null!;

    private PlayerHero? hero;
    private bool redressPending;

    // PERF: scratch for the formation places, reused by every spawn.
    private readonly List<UnitPlace> placeScratch = new();

    private static readonly WorldLocal<PlayerSquad> Slot = new();

    /// <summary>The army of the world running on this thread: the last one created there (null before the first).</summary>
    public static PlayerSquad Instance => Slot.Value!;

    public Transform FightCameraTarget => fightCameraTarget;

    /// <summary>How long the units run back to their places; the battleground sets it before each move.</summary>
    protected float MoveToPositionTime { get; set; } = 1.5f;

    public GameEvent OnUnitsRevive { get; } = new();

    /// <summary>
    /// True while the army of <paramref name="world"/> fights a squad and both still have units: from the frame a
    /// battle starts in until the frame its last unit on either side falls.
    /// </summary>
    public static bool BattleIsOn(World world)
    {
        var player = Slot.Get(world);
        if (!player.IsAlive() || player!.Units.Count == 0) return false;
        var enemies = player.HostileSquad;
        return enemies.IsAlive() && enemies!.Units.Count > 0;
    }

    /// <summary>The hero now standing with the army, if any.</summary>
    public PlayerHero? Hero => hero;

    /// <summary>
    /// Dresses every unit and the hero in the chosen skin at once: each is rebuilt from the skin's template on
    /// its own place, keeping its pose, whether it shows, and the hero's level. In a battle, or while the army
    /// comes back from one, it waits for the revival, so nobody is swapped mid-fight.
    /// </summary>
    public void Redress()
    {
        if (HostileSquad != null)
        {
            redressPending = true;
            return;
        }
        redressPending = false;
        CollectPlaces();
        for (var i = 0; i < placeScratch.Count; i++)
        {
            var place = placeScratch[i];
            if (place.IsFree || place.AssignedUnit is PlayerHero) continue;
            var old = place.AssignedUnit!;
            var shown = old.GameObject.ActiveSelf;
            var fresh = Spawn(place.UnitType, place);
            if (fresh == null) continue;
            TakePose(fresh, old);
            fresh.GameObject.SetActive(shown);
            World.DestroyImmediate(old.GameObject);
        }
        if (hero.IsAlive())
        {
            var settings = GameSettings.Instance;
            var heroObject = World.Instantiate(settings.GetHeroTemplate(), heroSpot.Position, heroSpot.Rotation, unitsParent);
            var fresh = heroObject.GetComponent<PlayerHero>();
            if (fresh != null)
            {
                fresh.SetStartLevel(hero!.Level);
                TakePose(fresh, hero);
                var old = hero;
                hero = fresh;
                World.DestroyImmediate(old.GameObject);
            }
        }
        AssignUnits();
    }

    private static void TakePose(Unit fresh, Unit old)
    {
        fresh.Transform.Position = old.Transform.Position;
        fresh.Transform.Rotation = old.Transform.Rotation;
    }

    protected override void OnCreated()
    {
        // The last squad created wins; a scene holds one.
        Slot.Set(World, this);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        var settings = GameSettings.Instance;
        var heroObject = World.Instantiate(settings.GetHeroTemplate(), heroSpot.Position, heroSpot.Rotation, unitsParent);
        hero = heroObject.GetComponent<PlayerHero>();
        // Before the hero's own activation, which applies the level.
        hero?.SetStartLevel(heroLevel);
        CollectPlaces();
        for (var i = 0; i < startRoster.Length; i++)
        {
            var place = FirstFreePlace(startRoster[i]);
            if (place == null) continue;
            Spawn(startRoster[i], place);
        }
        AssignUnits();
    }

    protected override ITemplate PowerTextTemplate() => GameSettings.Instance.PowerTextTemplate;

    protected override Vector3 TextOffset() => GameSettings.Instance.PowerTextOffset;

    /// <summary>After a won battle. The first step runs inside the death of the last enemy unit.</summary>
    public IEnumerator<Wait> ClearFloor()
    {
        StopCombat();
        var beaten = (EnemySquad)HostileSquad!;
        Power = Saturating.Add(Power, beaten.Power);
        beaten.Clear();
        yield return Wait.Seconds(1f);

        if (BattleController.Instance.IsLastEnemySquad)
        {
            yield return Wait.Seconds(0.5f);
            GameState.Instance.Win();
            yield break;
        }
        SendUnitsToTheirSpot();
        CameraController.Instance.SwitchGameCamera(true);
        // The run back, then the closing turn of each unit.
        yield return Wait.Seconds(MoveToPositionTime + 0.2f);

        AddUnitsForReward(beaten.Reward);
        beaten.DestroyDeadUnits();
        HostileSquad = null;
        HasImmortalUnit = false;
        AssignUnits();
        if (hero.IsAlive()) hero!.LevelUp();
        ReviveUnits();
    }

    /// <summary>After a lost battle. The first step runs inside the death of the player's last unit.</summary>
    public IEnumerator<Wait> Defeat()
    {
        PowerText.Destroy();
        // The winners (the boss after a wrong answer) have their moment before the defeat card comes up.
        HostileSquad?.Cheer();
        yield return Wait.Seconds(CheerSeconds);
        GameState.Instance.Lose();
    }

    /// <summary>The standing units run back to their formation places.</summary>
    protected virtual void SendUnitsToTheirSpot()
    {
        var list = Units;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is PlayerUnit unit) unit.RunToDefaultPosition(MoveToPositionTime);
        }
    }

    /// <summary>Content check of the start roster against the formation places, with the one message to show.</summary>
    public bool RosterIsValid(out string? message)
    {
        message = null;
        CollectPlaces();
        if (placeScratch.Count < startRoster.Length)
        {
            message = "Недостаточно общего количества мест для спавна!";
            return false;
        }
        foreach (var type in Enum.GetValues<UnitType>())
        {
            var wanted = 0;
            for (var i = 0; i < startRoster.Length; i++)
            {
                if (startRoster[i] == type) wanted++;
            }
            var places = 0;
            for (var i = 0; i < placeScratch.Count; i++)
            {
                if (placeScratch[i].UnitType == type) places++;
            }
            if (wanted > places)
            {
                // Only the first type that lacks places is reported.
                message = string.Format("Недостаточно мест для юнитов <b>{0}</b>!", type);
                return false;
            }
        }
        return true;
    }

    private void ReviveUnits()
    {
        if (redressPending) Redress();
        var list = Units;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is PlayerUnit unit) unit.Revive();
        }
        OnUnitsRevive.Raise();
        SoundSystem.Instance.PlaySound(SoundType.Revive);
    }

    private void AddUnitsForReward(IReadOnlyList<UnitType> newUnits)
    {
        for (var i = 0; i < newUnits.Count; i++)
        {
            CollectPlaces();
            var place = FirstFreePlace(newUnits[i]);
            // No free place of that type: the reward entry is dropped.
            if (place == null) continue;
            var unit = Spawn(newUnits[i], place);
            // Hidden until the revival at the end of the same step.
            unit?.GameObject.SetActive(false);
            if (unit is PlayerUnit newcomer) newcomer.ShowReviveFx();
        }
    }

    private Unit? Spawn(UnitType type, UnitPlace place)
    {
        var template = GameSettings.Instance.GetUnitTemplateByType(type)
            ?? throw new InvalidOperationException($"The chosen army skin has no {type} template.");
        var spawned = World.Instantiate(template, place.Transform.Position, place.Transform.Rotation, unitsParent);
        var unit = spawned.GetComponent<Unit>();
        if (unit != null) place.AssignUnit(unit);
        return unit;
    }

    private void CollectPlaces()
    {
        placeScratch.Clear();
        unitPlacesParent.GameObject.GetComponentsInChildren(placeScratch, includeInactive: false);
    }

    private UnitPlace? FirstFreePlace(UnitType type)
    {
        for (var i = 0; i < placeScratch.Count; i++)
        {
            var place = placeScratch[i];
            if (place.UnitType == type && place.IsFree) return place;
        }
        return null;
    }
}
