using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>The player's gold: every change is shown on the counter and saved at once.</summary>
public class GoldManager : Singleton<GoldManager>
{
    private int gold;

    public int Gold
    {
        get => gold;
        private set
        {
            gold = value;
            GoldCounter.Instance.ChangeValue(gold);
            SavestateHolder.SetIntKey(SavestateType.Gold, gold);
        }
    }

    /// <summary>What winning the current level pays; fixed when the level starts.</summary>
    public int RewardForLevel { get; private set; }

    /// <summary>True once this level's reward has been added.</summary>
    public bool LevelRewardPaid { get; private set; }

    protected override void OnActivated()
    {
        Gold = SavestateHolder.GetIntKey(SavestateType.Gold);
        RewardForLevel = LevelsSettings.Instance.GoldForCurrentLevel();
    }

    protected override void Tick()
    {
        // A testers' gift: every desktop player has a Space key, so it works only with the testers' tools on.
        if (Input.KeyPressedThisFrame(Key.Space) && DebugSwitch.IsOn(World)) AddGold(Random.Range(1, 20));
    }

    /// <summary>Gold saturates: a balance stops at the largest int instead of wrapping round to a debt.</summary>
    public void AddGold(int amount) => Gold = Saturating.Add(gold, amount);

    /// <summary>Adds the level's reward once per level: the win saves it with the level, the win screen counts it up.</summary>
    public void PayLevelReward()
    {
        if (LevelRewardPaid) return;
        LevelRewardPaid = true;
        AddGold(RewardForLevel);
    }

    /// <summary>Does not test the balance: the caller does.</summary>
    public void SpendGold(int amount) => Gold = Saturating.Add(gold, -amount);
}
