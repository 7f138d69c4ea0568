using Tarvex.Content.Levels;
using Tarvex.Content.Validation;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Settings;

namespace Tarvex.Content.Authoring;

/// <summary>Plays one level file in place of the level list, keeping the authored mode cores; optionally watched.</summary>
public static class LevelFilePlay
{
    /// <summary>
    /// Reads <paramref name="levelFile"/> through the check <c>tarvex validate</c> runs and makes it the only
    /// entry of the level list. A refused file is a <see cref="ContentException"/> with validate's first line;
    /// with <paramref name="refuseOnScreen"/> (a window) the game starts instead, the level does not, and a card
    /// says why. With <paramref name="watch"/>, a <see cref="LevelWatch"/> rebuilds the level whenever the file
    /// changes and passes the check.
    /// </summary>
    public static LevelWatch? Use(World world, string levelFile, bool watch, bool refuseOnScreen = false)
    {
        var full = Path.GetFullPath(levelFile);
        var display = ContentValidator.DisplayName(full, world.Resources.ContentRoot);
        var authored = world.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)
            ?? throw new ContentException(LevelsSettings.ResourcePath, "(file)", "the level list is missing");
        var faults = new List<string>();
        var template = refuseOnScreen
            ? Read(world, full, display, authored, new Collect(display, faults))
            : Read(world, full, display, authored, new FirstFaultThrows(display))!;
        if (template != null) world.Templates.Register(template);
        var single = SingleLevelList.Create(authored, template, Path.GetFileNameWithoutExtension(full));
        world.Resources.RegisterLoader<LevelsSettings>((_, _) => single);
        return watch || template == null ? LevelWatch.Create(world, full, display, single, watch, faults) : null;
    }

    /// <summary>The level, or null with its faults in <paramref name="faults"/>: what validate finds, in its order.</summary>
    internal static LevelTemplate? Read(World world, string full, string display, LevelsSettings authored, IContentFaults faults)
    {
        LevelFile level;
        try
        {
            level = LevelLibrary.Bind(full, display, LevelModes.For(world));
        }
        catch (ContentException e)
        {
            faults.Add(e.Field, e.Problem);
            return null;
        }
        var before = new Collect(display, []);
        var counted = new Both(faults, before);
        LevelCheck.Run(level, world.Templates, mode => authored.cores.GetValueOrDefault(mode), counted);
        if (before.Count > 0) return null;
        return new LevelTemplate(LevelLibrary.Folder + "/" + Path.GetFileNameWithoutExtension(full), display, level);
    }

    /// <summary>Faults as validate prints them, "file: field: message".</summary>
    internal sealed class Collect(string file, List<string> faults) : IContentFaults
    {
        public int Count => faults.Count;

        public void Add(string field, string message) => faults.Add($"{file}: {field}: {message}");
    }

    private sealed class Both(IContentFaults first, IContentFaults second) : IContentFaults
    {
        public void Add(string field, string message)
        {
            second.Add(field, message);
            first.Add(field, message);
        }
    }
}
