using System.Numerics;
using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Gameplay.Units;

/// <summary>The hero: a player unit whose level sets its health and its visible gear.</summary>
public class PlayerHero : PlayerUnit
{
    internal LevelConfiguration[] levels = [];
    internal int level = 1;

    private readonly List<ParticleSystem> particles = new();

    /// <summary>The current level, counted from 1.</summary>
    public int Level => level;

    protected override void OnActivated()
    {
        base.OnActivated();
        for (var i = 0; i < levels.Length; i++) levels[i].SwitchBodyPartsState(false);
        ApplyLevel();
        // The hero's own effects and those of the gear shown now.
        particles.Clear();
        GameObject.GetComponentsInChildren(particles, includeInactive: false);
        OnUnitDeath.Add(StopParticles);
    }

    public void SetStartLevel(int startLevel)
    {
        // Levels count from 1; a level without a configuration would leave the hero without health or gear.
        level = Math.Clamp(startLevel, 1, Math.Max(1, levels.Length));
    }

    public void LevelUp()
    {
        if (level >= levels.Length) return;
        var fx = GameSettings.Instance.levelUpFxTemplate;
        if (fx != null && !IsDead)
        {
            var effect = World.Pool.Spawn(fx, Transform.Position, Quaternion.Identity);
            World.Pool.Release(effect, 2f);
        }
        levels[level - 1].SwitchBodyPartsState(false);
        level++;
        // A fallen hero gets the new health here and stands up at the revival that follows.
        ApplyLevel();
    }

    public override void Revive()
    {
        base.Revive();
        if (HasLevelConfiguration) SetHealth(levels[level - 1].Health);
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i].IsAlive()) particles[i].Play(withChildren: true);
        }
    }

    private bool HasLevelConfiguration => level >= 1 && level <= levels.Length;

    private void ApplyLevel()
    {
        if (!HasLevelConfiguration) return;
        var current = levels[level - 1];
        current.SwitchBodyPartsState(true);
        SetHealth(current.Health);
    }

    private void StopParticles()
    {
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i].IsAlive()) particles[i].Stop(withChildren: true);
        }
    }

    /// <summary>One hero level: its health and the gear shown at it.</summary>
    public sealed class LevelConfiguration
    {
        internal int health = 1;
        internal GameObject[] activeBodyParts = [];

        public int Health => health;

        public void SwitchBodyPartsState(bool isActive)
        {
            for (var i = 0; i < activeBodyParts.Length; i++) activeBodyParts[i].SetActive(isActive);
        }
    }
}
