using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay.Units;
using Tarvex.UI;

namespace Tarvex.Gameplay;

/// <summary>A group of units fighting for one side, with its authored power shown in a floating label.</summary>
public abstract class Squad : Component
{
    internal int power;
    internal string? customPowerView;
    internal Transform unitsParent = null!;

    private List<Unit> units = new();

    public int Power
    {
        get => power;
        protected set
        {
            power = value;
            PowerText.SetValue(value);
        }
    }

    public IReadOnlyList<Unit> Units => units;

    public Transform UnitsParent => unitsParent;

    protected PowerText PowerText { get; private set; } = null!;

    /// <summary>The squad's floating power label (destroyed once the squad is beaten).</summary>
    public PowerText Label => PowerText;

    public Squad? HostileSquad { get; set; }

    public bool HasImmortalUnit { get; set; }

    protected override void OnActivated()
    {
        AssignUnits();
        var label = World.Instantiate(PowerTextTemplate(), UIProvider.Instance.RuntimeElements);
        PowerText = label.GetComponent<PowerText>()!;
        PowerText.Initialize(Transform, TextOffset());
        if (!string.IsNullOrEmpty(customPowerView)) PowerText.SetValue(customPowerView);
        else PowerText.SetValue(power);
    }

    public void SendIntoBattle()
    {
        for (var i = 0; i < units.Count; i++) units[i].Activate();
    }

    public void StopCombat()
    {
        for (var i = 0; i < units.Count; i++) units[i].StopCombat();
    }

    /// <summary>How long the winners of a battle the army lost cheer before the defeat is told.</summary>
    public const float CheerSeconds = 1.4f;

    /// <summary>The squad that beat the army cheers: every standing unit hops where it stands, a little out of step.</summary>
    public void Cheer()
    {
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.IsAlive() || unit.IsDead) continue;
            var t = unit.Transform;
            World.Tweens.LocalMoveY(t, t.LocalPosition.Y + CheerHeight, CheerSeconds / 6f)
                .SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo).SetDelay(0.1f + 0.08f * (i % 4));
        }
    }

    private const float CheerHeight = 0.6f;

    /// <summary>Called by a dying unit, before it tells its attackers; may end the battle inside the call.</summary>
    public virtual void RemoveUnit(Unit unit)
    {
        // A unit that is not (or no longer) in the list changes nothing: counting it would end a battle twice.
        var at = IndexOf(unit);
        if (at < 0) return;
        units.RemoveAt(at);
        if (units.Count == 1 && HasImmortalUnit) MakeImmortalUnit();
        else if (units.Count == 0) BattleController.Instance.EndBattle(this);
    }

    private protected bool Holds(Unit unit) => IndexOf(unit) >= 0;

    // By identity, as a unit is one object; the list's own search would set up a comparer on the first fall of a run.
    private int IndexOf(Unit unit)
    {
        for (var i = 0; i < units.Count; i++)
        {
            if (ReferenceEquals(units[i], unit)) return i;
        }
        return -1;
    }

    public void MakeImmortalUnit()
    {
        if (units.Count > 0) units[0].SetAsImmortal();
    }

    /// <summary>Every unit under the units parent, hidden and fallen ones included, in hierarchy order.</summary>
    protected void AssignUnits()
    {
        // A fresh list: a caller may still hold the view of the old one.
        var collected = new List<Unit>();
        unitsParent.GameObject.GetComponentsInChildren(collected, includeInactive: true);
        units = collected;
    }

    protected abstract ITemplate PowerTextTemplate();

    protected abstract Vector3 TextOffset();
}
