using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>Turns a level file of one mode into its scene content; each mode's descriptor holds its own.</summary>
public interface ILevelBuilder
{
    /// <summary>Builds the level's hierarchy; <paramref name="file"/> names the level file in content errors.</summary>
    GameObject Build(World world, LevelFile level, string file);
}
