using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>What went wrong in a lost round, for the lose card's hint.</summary>
public enum LoseReason
{
    /// <summary>Nothing the record can name (a round lost without a battle).</summary>
    Unknown,

    /// <summary>The army attacked a squad of more power than its own.</summary>
    TooStrong,

    /// <summary>The boss quiz was answered wrong, which loses the boss battle.</summary>
    WrongAnswer,
}

/// <summary>
/// How the round went, for the end cards: which attempt at the level this is, how many of the army's soldiers
/// fell of those who went into battle, the stars a win earned, what lost a lost round, and whether this win
/// completed the level list for the first time.
/// </summary>
/// <remarks>
/// Stars: one for the win, one for winning at the first attempt (no defeat, restart or quit on this level
/// before), and one for few losses (at most a third of the soldiers sent into battle fell, counted over all
/// the level's battles). A wrong quiz answer loses the boss battle, so a boss level's first-try star also
/// means the quiz was answered right first time.
/// </remarks>
public sealed class RoundRecord : Singleton<RoundRecord>
{
    /// <summary>The interface flow event of the card that marks the first completion of the level list.</summary>
    public const string CampaignCompleteEvent = "CampaignComplete";

    public const string AttemptLevelKey = "Campaign_AttemptLevel";
    public const string AttemptsKey = "Campaign_Attempts";
    public const string CompletedKey = "Campaign_Completed";

    /// <summary>At most one in this many of the soldiers sent into battle may fall for the few-losses star.</summary>
    public const int FewLossesOneIn = 3;

    // PERF: sized for a full army and its reinforcements, so battle starts do not grow it.
    private readonly HashSet<Unit> watched = new(64);

    // PERF: one delegate for every soldier's death, made once; a method group would make one per soldier.
    private Action soldierFell = null!;

    private bool lastBattleWasBoss;
    private bool lastBattleFavoured;
    private int lastEnemyPower;
    private int lastArmyPower;
    private bool lastBattleInTower;

    /// <summary>1 at the first attempt at the saved level, counting restarts, quits and defeats.</summary>
    public int Attempt { get; private set; } = 1;

    public int UnitsSentIntoBattle { get; private set; }
    public int UnitsFallen { get; private set; }

    public bool FirstTry => Attempt == 1;
    public bool FewLosses => UnitsFallen * FewLossesOneIn <= UnitsSentIntoBattle;

    /// <summary>Stars of the won round (1 to 3); 0 until the round is won.</summary>
    public int Stars { get; private set; }

    public LoseReason Reason { get; private set; }

    /// <summary>The powers of the lost battle: the enemy's and the army's, for the hint.</summary>
    public int EnemyPower => lastEnemyPower;
    public int ArmyPower => lastArmyPower;

    /// <summary>Whether the lost battle was against a tower floor (else a battleground camp).</summary>
    public bool LostInTower => lastBattleInTower;

    /// <summary>This win completed the level list for the first time: the campaign-complete card is due.</summary>
    public bool CampaignJustCompleted { get; private set; }

    protected override void OnActivated()
    {
        soldierFell = OnSoldierFell;
        var prefs = World.Preferences;
        var saved = LevelRuns.AttemptId();
        Attempt = prefs.GetInt(AttemptLevelKey, -1) == saved ? prefs.GetInt(AttemptsKey) + 1 : 1;
        prefs.SetInt(AttemptLevelKey, saved);
        prefs.SetInt(AttemptsKey, Attempt);
        if (BattleController.Exists) BattleController.Instance.OnBattleStart.Add(OnBattleStart, this);
        if (GameState.Exists) GameState.Instance.OnRoundStateChange.Add(OnRoundStateChange, this);
    }

    private void OnBattleStart()
    {
        var player = PlayerSquad.Instance;
        var enemies = player.HostileSquad;
        lastBattleWasBoss = enemies is IBossSquad;
        lastBattleFavoured = player.HasImmortalUnit;
        lastEnemyPower = enemies?.Power ?? 0;
        lastArmyPower = player.Power;
        lastBattleInTower = enemies is TowerFloor;
        var units = player.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            UnitsSentIntoBattle++;
            // Units live through the level and are revived after each battle: one listener each counts every fall.
            if (watched.Add(unit)) unit.OnUnitDeath.Add(soldierFell, this);
        }
    }

    private void OnSoldierFell() => UnitsFallen++;

    private void OnRoundStateChange(RoundState state)
    {
        if (state == RoundState.Completed) OnWon();
        else if (state == RoundState.Failed) Reason = lastBattleWasBoss && !lastBattleFavoured ? LoseReason.WrongAnswer
            : lastEnemyPower > lastArmyPower ? LoseReason.TooStrong : LoseReason.Unknown;
    }

    private void OnWon()
    {
        Stars = 1 + (FirstTry ? 1 : 0) + (FewLosses ? 1 : 0);
        // Raised before the win raises the saved level, so the current entry is the one just won.
        var prefs = World.Preferences;
        if (!LevelsSettings.Instance.IsLastLevelOfList() || prefs.GetInt(CompletedKey) != 0) return;
        prefs.SetInt(CompletedKey, 1);
        CampaignJustCompleted = true;
    }
}
