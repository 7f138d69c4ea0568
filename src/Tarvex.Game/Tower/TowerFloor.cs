using System.Numerics;
using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>A floor of the tower: an enemy squad on a platform that the elevator stops at, with a lock label while locked.</summary>
public class TowerFloor : EnemySquad
{
    internal Transform platform = null!;
    internal bool destructible;

    private PowerText? lockObject;

    /// <summary>The surface the elevator lines up with.</summary>
    public Transform Platform => platform;

    public bool Destructible => destructible;

    /// <summary>The lock label while the floor is locked.</summary>
    public PowerText? LockObject => lockObject;

    public void SetAsLocked()
    {
        IsLocked = true;
        PowerText.GameObject.SetActive(false);
        var settings = GameSettings.Instance;
        var label = Instantiate(settings.LockTemplate, UIProvider.Instance.RuntimeElements);
        lockObject = label.GetComponent<PowerText>()!;
        lockObject.Initialize(Transform, settings.LockOffset);
    }

    public void Unlock()
    {
        IsLocked = false;
        if (PowerText.IsAlive()) PowerText.GameObject.SetActive(true);
        if (lockObject.IsAlive()) lockObject!.Destroy();
        lockObject = null;
    }

    public override void DestroyDeadUnits()
    {
        base.DestroyDeadUnits();
        Tower.Instance.RemoveFloor(this);
    }

    // The tower faces the other way from the player's squad, so the label's depth offset flips.
    protected override Vector3 TextOffset()
    {
        var o = GameSettings.Instance.PowerTextOffset;
        return new Vector3(o.X, o.Y, -o.Z);
    }
}
