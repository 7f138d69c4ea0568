using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// The tower of a tower level: its floors from the bottom up. Only the lowest floors are open at a time; a
/// cleared floor leaves, the floors above slide down one step, and the boss opens once it stands alone.
/// </summary>
public sealed class Tower : Singleton<Tower>
{
    /// <summary>Seconds a floor takes to slide down one step.</summary>
    public const float SlideSeconds = 1f;

    internal int maxAvailableFloorsCount = 4;

    private readonly List<TowerFloor> floors = new();

    // One stateless callback serves every slide, so landing allocates nothing per floor.
    private Action? floorLanded;

    /// <summary>The floors still in the tower, lowest first.</summary>
    public IReadOnlyList<TowerFloor> Floors => floors;

    /// <summary>Every floor the tower was built with, in the file's order, cleared ones included (destroyed ones are not alive).</summary>
    public IReadOnlyList<TowerFloor> AllFloors { get; private set; } = [];

    public int MaxAvailableFloorsCount => maxAvailableFloorsCount;

    /// <summary>True once the first frame's locking has run.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The world height of the lowest floor's platform.</summary>
    public float GetFirstFloorY => floors[0].Platform.Position.Y;

    public bool IsLastFloor => floors.Count == 1;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDestroyed) return;
        // Authored towers list their floors bottom-up, and everything here relies on that order.
        GameObject.GetComponentsInChildren(floors, includeInactive: false);
        AllFloors = floors.ToArray();
    }

    protected override void OnActivated() => StartRoutine(LockFloors());

    private IEnumerator<Wait> LockFloors()
    {
        // By the end of the first frame every floor has made its power label, which locking hides.
        yield return Wait.EndOfFrame;
        for (var i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            if (i < maxAvailableFloorsCount && floor is not BossFloor) continue;
            // A boss alone in its tower has nothing to wait for: locking it would leave the level unplayable.
            if (floor is BossFloor && floors.Count == 1) continue;
            floor.SetAsLocked();
        }
        IsReady = true;
    }

    /// <summary>Takes a cleared floor out: the floors above slide down, a destructible floor bursts, the lowest open.</summary>
    internal void RemoveFloor(TowerFloor floor)
    {
        var index = floors.IndexOf(floor);
        if (index < 0) return;
        var settings = GameSettings.Instance;
        var step = settings.TowerFloorVerticalOffset;
        floorLanded ??= OnFloorLanded;
        for (var i = index + 1; i < floors.Count; i++)
        {
            var t = floors[i].Transform;
            World.Tweens.LocalMoveY(t, t.LocalPosition.Y - step, SlideSeconds).SetEase(Ease.InQuart).OnComplete(floorLanded);
        }
        floors.RemoveAt(index);

        if (floor.Destructible)
        {
            var chunks = World.Instantiate(settings.ChunkExplosion, floor.Transform.Position, global::System.Numerics.Quaternion.Identity);
            World.Destroy(chunks, 2f);
            World.Destroy(floor.GameObject);
        }
        else
        {
            // The floor above slides into its place: a cleared floor that stays must not take that floor's taps.
            var area = floor.GetComponentInChildren<SelectionArea>();
            if (area != null) area.GameObject.SetActive(false);
        }

        for (var j = 0; j < floors.Count && j < maxAvailableFloorsCount; j++)
        {
            var f = floors[j];
            if (f is not BossFloor && f.IsLocked) f.Unlock();
        }
        if (floors.Count == 1 && floors[0] is BossFloor boss && boss.IsLocked) boss.Unlock();
    }

    private static void OnFloorLanded()
    {
        CameraController.Instance.StartShake();
        SoundSystem.Instance.PlaySound(SoundType.FloorDrop);
    }
}
