using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Levels;
using Tarvex.Settings;

namespace Tarvex.Content.Authoring;

/// <summary>Plays one level file in place of the level list, keeping the authored mode cores; optionally watched.</summary>
public static class LevelFilePlay
{
    /// <summary>
    /// Reads <paramref name="levelFile"/> (a fault is a <see cref="ContentException"/>: with no good level there is
    /// nothing to run) and makes it the only entry of the level list. With <paramref name="watch"/>, a
    /// <see cref="LevelWatch"/> rebuilds it whenever the file changes.
    /// </summary>
    public static LevelWatch? Use(World world, string levelFile, bool watch)
    {
        var full = Path.GetFullPath(levelFile);
        var template = LevelLibrary.Load(full, levelFile, LevelBuilders.All());
        world.Templates.Register(template);
        var authored = world.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)
            ?? throw new ContentException(LevelsSettings.ResourcePath, "(file)", "the level list is missing");
        var single = SingleLevelList.Create(authored, template);
        world.Resources.RegisterLoader<LevelsSettings>((_, _) => single);
        return watch ? LevelWatch.Create(world, full, levelFile, single) : null;
    }
}
