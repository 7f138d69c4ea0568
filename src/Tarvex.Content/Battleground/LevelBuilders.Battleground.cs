/*
 * Adds the battleground level builder to the shared list through a partial method.
 */
using Tarvex.Content.Battleground;
using Tarvex.Levels;

namespace Tarvex.Content.Tower;

public static partial class LevelBuilders
{
    static partial void AddBattleground(List<ILevelBuilder> builders) => builders.Add(new BattlegroundLevelBuilder());
}
