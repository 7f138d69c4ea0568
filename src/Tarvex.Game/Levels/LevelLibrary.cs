using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>Reads level files and registers each as the template "Levels/{file name}".</summary>
public static class LevelLibrary
{
    public const string Folder = "Levels";

    /// <summary>Reads and checks one level file; every fault names the file and the field.</summary>
    public static LevelFile Read(string fullPath, string displayName)
    {
        var level = Bind(fullPath, displayName);
        level.Validate(displayName);
        return level;
    }

    /// <summary>Reads and binds a level file without checking its rules; a file over the size limit is not read at all.</summary>
    public static LevelFile Bind(string fullPath, string displayName) =>
        Limited(() => Resources.ReadJsonFile(fullPath, displayName, LevelJsonContext.Default.LevelFile, LevelLimits.MaxFileBytes));

    // The reader knows only the number's type; a power or gold that is no whole number is told its own range.
    private static LevelFile Limited(Func<LevelFile> bind)
    {
        try
        {
            return bind();
        }
        catch (ContentException e) when (e.Problem.StartsWith(WholeNumber, StringComparison.Ordinal) && LevelRules.MaxOf(e.Field) is int max)
        {
            var rest = e.Problem.IndexOf(" (read up to", StringComparison.Ordinal);
            throw new ContentException(e.File, e.Field, $"needs a whole number from 0 to {max}{(rest >= 0 ? e.Problem[rest..] : "")}");
        }
    }

    private const string WholeNumber = "needs a whole number";

    /// <summary>Parses and checks a level held in memory (tests and tools).</summary>
    public static LevelFile Parse(string json, string displayName)
    {
        var level = Limited(() => Resources.ParseJson(global::System.Text.Encoding.UTF8.GetBytes(json), displayName, LevelJsonContext.Default.LevelFile));
        level.Validate(displayName);
        return level;
    }

    /// <summary>A template for one level file anywhere on disk, named "Levels/{file name}".</summary>
    public static LevelTemplate Load(string fullPath, string displayName, IReadOnlyList<ILevelBuilder> builders)
    {
        var level = Read(fullPath, displayName);
        return new LevelTemplate(Folder + "/" + Path.GetFileNameWithoutExtension(fullPath), displayName, level, BuilderFor(level, builders));
    }

    /// <summary>
    /// Registers every level file under the content root's Levels folder, each checked by its rules and the
    /// solver's verdict (the first fault is a <see cref="ContentException"/>); returns the templates in file-name order.
    /// </summary>
    public static List<LevelTemplate> RegisterAll(TemplateRegistry registry, Resources resources, IReadOnlyList<ILevelBuilder> builders)
    {
        var made = new List<LevelTemplate>();
        var dir = Path.Combine(resources.ContentRoot, Folder);
        if (!Directory.Exists(dir)) return made;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var full in files)
        {
            var template = Load(full, resources.Relative(full), builders);
            // A level the solver refuses is refused here too, as validate refuses it: the campaign never plays a level that cannot be finished.
            foreach (var (field, message) in Solving.LevelSolver.Solve(template.Level).Problems()) throw new ContentException(template.File, field, message);
            registry.Register(template);
            made.Add(template);
        }
        return made;
    }

    private static ILevelBuilder? BuilderFor(LevelFile level, IReadOnlyList<ILevelBuilder> builders)
    {
        for (var i = 0; i < builders.Count; i++)
        {
            if (builders[i].Mode == level.Mode) return builders[i];
        }
        return null;
    }
}
