using System.Text.Json;
using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>Reads level files and registers each as the template "Levels/{file name}".</summary>
public static class LevelLibrary
{
    public const string Folder = "Levels";

    /// <summary>Reads and checks one level file; every fault names the file and the field.</summary>
    public static LevelFile Read(string fullPath, string displayName, LevelModeList modes)
    {
        var level = Bind(fullPath, displayName, modes);
        level.Validate(displayName);
        return level;
    }

    /// <summary>
    /// Reads and binds a level file without checking its rules, its mode found among <paramref name="modes"/>; a
    /// file over the size limit is not read at all.
    /// </summary>
    public static LevelFile Bind(string fullPath, string displayName, LevelModeList modes) =>
        Bound(Resources.ReadFile(fullPath, displayName, LevelLimits.MaxFileBytes), displayName, modes);

    /// <summary>Parses and checks a level held in memory (tests and tools).</summary>
    public static LevelFile Parse(string json, string displayName, LevelModeList modes)
    {
        var level = Bound(global::System.Text.Encoding.UTF8.GetBytes(json), displayName, modes);
        level.Validate(displayName);
        return level;
    }

    private static LevelFile Bound(byte[] utf8, string displayName, LevelModeList modes)
    {
        var level = Limited(() => Resources.ParseJson(utf8, displayName, LevelJsonContext.Default.LevelFile));
        var mode = modes.Find(level.Mode) ?? throw new ContentException(displayName, "mode", modes.Unknown(level.Mode));
        if (level.OtherMembers != null)
        {
            foreach (var name in level.OtherMembers.Keys)
            {
                // Only the file's own mode may bring a part the level file does not know; anything else is a slip.
                if (name != mode.Section) throw new ContentException(displayName, name, $"'{name}' is not a member here; check its spelling (read up to line {LineOf(utf8, name)})");
            }
        }
        level.Descriptor = mode;
        level.File = displayName;
        return level;
    }

    // The binder no longer stops at an unknown member (they are kept for a mode's part), so its line is found here.
    private static int LineOf(byte[] utf8, string member)
    {
        var reader = new Utf8JsonReader(Resources.Utf8Text(utf8, ""), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals(member))
                {
                    var before = Resources.Utf8Text(utf8, "")[..(int)reader.TokenStartIndex];
                    return before.Count((byte)'\n') + 1;
                }
            }
        }
        catch (JsonException)
        {
            // The file bound, so it reads; a reader that disagrees only costs the line.
        }
        return 1;
    }

    // The reader knows only the number's type; a power or gold that is no whole number is told its own range.
    private static LevelFile Limited(Func<LevelFile> bind)
    {
        try
        {
            return bind();
        }
        catch (ContentException e)
        {
            throw InRange(e);
        }
    }

    /// <summary>A binder's fault on a power or the gold told with the field's own range; any other as it was.</summary>
    internal static ContentException InRange(ContentException e)
    {
        if (!e.Problem.StartsWith(WholeNumber, StringComparison.Ordinal) || LevelRules.MaxOf(e.Field) is not int max) return e;
        var rest = e.Problem.IndexOf(" (read up to", StringComparison.Ordinal);
        return new ContentException(e.File, e.Field, $"needs a whole number from 0 to {max}{(rest >= 0 ? e.Problem[rest..] : "")}");
    }

    private const string WholeNumber = "needs a whole number";

    /// <summary>A template for one level file anywhere on disk, named "Levels/{file name}", built by its mode's builder.</summary>
    public static LevelTemplate Load(string fullPath, string displayName, LevelModeList modes)
    {
        var level = Read(fullPath, displayName, modes);
        return new LevelTemplate(Folder + "/" + Path.GetFileNameWithoutExtension(fullPath), displayName, level);
    }

    /// <summary>
    /// Registers every level file under the content root's Levels folder, each checked by its rules and the
    /// solver's verdict (the first fault is a <see cref="ContentException"/>); returns the templates in file-name order.
    /// </summary>
    public static List<LevelTemplate> RegisterAll(TemplateRegistry registry, Resources resources, LevelModeList modes)
    {
        var made = new List<LevelTemplate>();
        var dir = Path.Combine(resources.ContentRoot, Folder);
        if (!Directory.Exists(dir)) return made;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var full in files)
        {
            var template = Load(full, resources.Relative(full), modes);
            // A level the solver refuses is refused here too, as validate refuses it: the campaign never plays a level that cannot be finished.
            foreach (var (field, message) in Solving.LevelSolver.Solve(template.Level).Problems()) throw new ContentException(template.File, field, message);
            registry.Register(template);
            made.Add(template);
        }
        return made;
    }
}
