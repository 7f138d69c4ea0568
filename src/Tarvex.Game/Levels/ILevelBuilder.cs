using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>Turns a level file of one mode into its scene content; the content project supplies one per mode.</summary>
public interface ILevelBuilder
{
    GameMode Mode { get; }

    /// <summary>Builds the level's hierarchy; <paramref name="file"/> names the level file in content errors.</summary>
    GameObject Build(World world, LevelFile level, string file);
}
