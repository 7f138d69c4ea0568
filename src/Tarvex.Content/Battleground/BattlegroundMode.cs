/*
 * Ties the battleground's parts together for the level system: its section and core field names,
 * its builder, rule check, play model, bot strategy and maker. The builder and maker are made once
 * per mode object, while a play model and a strategy are made afresh on each call.
 */
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Levels.Making;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Battleground;

/// <summary>The battleground: camps on a map joined by one-way links, which the army walks between.</summary>
public sealed class BattlegroundMode : LevelMode
{
    public override GameMode Mode => GameMode.Battleground;

    public override string Section => "battleground";

    public override string CoreField => "battlegroundCore";

    public override ILevelBuilder Builder { get; } = new BattlegroundLevelBuilder();

    public override void Check(LevelFile level, IContentFaults faults) => LevelRules.CheckMap(level, faults);

    public override PlayModel PlayOf(LevelFile level) => new MapPlay(level);

    public override BotStrategy CreateStrategy() => new BattlegroundStrategy();

    public override ILevelMaker Maker { get; } = new BattlegroundMaker();

    public override IEnumerable<AuthoredSquad> Squads(LevelFile level)
    {
        var spots = level.Battleground?.Spots ?? [];
        for (var i = 0; i < spots.Length; i++)
        {
            // A null entry is skipped but still counts in the index, so the label matches the
            // file: [A, null, B] yields spots[0] and spots[2].
            if (spots[i] is { } spot) yield return new AuthoredSquad($"battleground.spots[{i}]", spot.Units, spot.TemplateOf);
        }
    }

    /// <summary>An army that walks between the spots.</summary>
    public override void CheckCore(World built, ITemplate core, IContentFaults faults)
    {
        // Inactive objects are searched too, and a core with no squad at all passes here without a
        // fault.
        if (built.FindFirst<PlayerSquad>(includeInactive: true) is { } squad and not BattlegroundPlayerSpot)
        {
            faults.Add(CoreField, $"the army in '{core.Name}' cannot walk between spots: it is not a battleground player spot");
        }
    }
}
