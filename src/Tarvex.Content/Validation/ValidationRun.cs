using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tarvex.Content.Battleground;
using Tarvex.Content.Levels;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Levels;
using Tarvex.Utilities;

namespace Tarvex.Content.Validation;

/// <summary>
/// One validation run: the content root, a world whose registry and loaders are the game's own, and the
/// faults found so far. Each kind of file has its own part of this class.
/// </summary>
internal sealed partial class ValidationRun
{
    private enum Kind { Unknown, Level, GameSettings, GeneralSettings, LevelsSettings, SoundSettings, AdsSettings, Texts, Font }

    private const string SettingsFolder = "Settings";

    /// <summary>The settings files the game reads, by the name of the file under Settings/.</summary>
    private static readonly (string Name, Kind Kind)[] SettingsFiles =
    [
        ("GameSettings", Kind.GameSettings),
        ("GeneralSettings", Kind.GeneralSettings),
        ("LevelsSettings", Kind.LevelsSettings),
        ("SoundSettings", Kind.SoundSettings),
        ("AdsSettings", Kind.AdsSettings),
    ];

    private readonly string root;
    private readonly List<ContentError> errors = new();
    private readonly List<string> checkedFiles = new();
    private readonly List<LevelReport> verdicts = new();

    /// <summary>Level templates that failed to load, by template name, with their first fault.</summary>
    private readonly Dictionary<string, ContentError> brokenLevels = new(StringComparer.Ordinal);

    /// <summary>The files this run checks, so that a fault in one of them is told once, where it is.</summary>
    private readonly HashSet<string> targets = new(StringComparer.Ordinal);

    private World world = null!;

    private readonly LevelModeList modes;

    public ValidationRun(string contentRoot, LevelModeList modes)
    {
        root = Path.GetFullPath(contentRoot);
        this.modes = modes;
    }

    private TemplateRegistry Templates => world.Templates;

    public ValidationReport Execute(IReadOnlyList<string> files)
    {
        if (!Directory.Exists(root))
        {
            Add(root, "(root)", "there is no content folder here");
            return new ValidationReport(checkedFiles, errors, verdicts);
        }
        world = NewWorld();
        RegisterLevels();
        var list = files.Count == 0 ? ShippedFiles() : GivenFiles(files);
        foreach (var (_, display) in list) targets.Add(display);
        foreach (var (full, display) in list)
        {
            checkedFiles.Add(display);
            try
            {
                Check(full, display);
            }
            catch (Exception e)
            {
                // A check that trips over content it did not foresee still reports, and the run goes on.
                Add(display, "(file)", $"the check failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return new ValidationReport(checkedFiles, errors, verdicts);
    }

    /// <summary>A world wired like the game's: the settings loaders, every template and the content root.</summary>
    private World NewWorld()
    {
        var log = new Log();
        var w = new World(new WorldOptions { Seed = 1, Log = log, Preferences = new Preferences(null, log), ContentRoot = root });
        w.Headless = true;
        LevelModeList.Use(w, modes);
        GameBoot.UseInterfaceFont(w);
        try
        {
            GameContent.Register(w);
        }
        catch (Exception)
        {
            // The game's registration stops at the first level file that does not load (this run reports it on
            // its own). Finish what it leaves undone after the levels, in its order, so every other name resolves.
            BattlegroundTemplates.Register(w.Templates);
            PlaceholderTemplates.Register(w.Templates);
        }
        return w;
    }

    /// <summary>Every level under Levels/ that loads, so that the level list's names resolve as in the game.</summary>
    private void RegisterLevels()
    {
        var dir = Path.Combine(root, LevelLibrary.Folder);
        if (!Directory.Exists(dir)) return;
        foreach (var full in Sorted(Directory.GetFiles(dir, "*.json")))
        {
            var name = LevelLibrary.Folder + "/" + Path.GetFileNameWithoutExtension(full);
            try
            {
                Templates.Register(LevelLibrary.Load(full, Display(full), modes));
            }
            catch (Exception e)
            {
                brokenLevels[name] = e is ContentException c
                    ? new ContentError(c.File, Normalize(c.Field), c.Problem)
                    : new ContentError(Display(full), "(file)", $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    private List<(string Full, string Display)> ShippedFiles()
    {
        var list = new List<(string, string)>();
        var settings = Path.Combine(root, SettingsFolder);
        foreach (var (name, _) in SettingsFiles)
        {
            var full = Path.Combine(settings, name + ".json");
            if (!File.Exists(full)) Add(Display(full), "(file)", "missing; the game cannot start without it");
        }
        if (Directory.Exists(settings))
        {
            foreach (var full in Sorted(Directory.GetFiles(settings, "*.json"))) list.Add((full, Display(full)));
        }
        var texts = Path.Combine(root, Texts.Folder);
        if (!File.Exists(Path.Combine(texts, Texts.English + ".json"))) Add($"{Texts.Folder}/{Texts.English}.json", "(file)", "missing; every other language is checked against it");
        if (Directory.Exists(texts))
        {
            foreach (var full in Sorted(Directory.GetFiles(texts, "*.json"))) list.Add((full, Display(full)));
        }
        var levels = Path.Combine(root, LevelLibrary.Folder);
        if (Directory.Exists(levels))
        {
            foreach (var full in Sorted(Directory.GetFiles(levels, "*", SearchOption.AllDirectories))) list.Add((full, Display(full)));
        }
        var font = Path.Combine(root, FontFile.InterfaceFont + ".ttf");
        if (File.Exists(font)) list.Add((font, Display(font)));
        else Add(Display(font), "(file)", "missing; the window falls back to a built-in font without Cyrillic");
        return list;
    }

    private List<(string Full, string Display)> GivenFiles(IReadOnlyList<string> files)
    {
        var list = new List<(string, string)>();
        foreach (var given in files)
        {
            var full = Path.GetFullPath(given);
            if (!File.Exists(full) && !Directory.Exists(full) && !Path.IsPathRooted(given)) full = Path.GetFullPath(Path.Combine(root, given));
            if (Directory.Exists(full))
            {
                Add(Display(full), "(file)", "is a folder, not a file; name a file in it");
                continue;
            }
            if (!File.Exists(full))
            {
                Add(given.Replace('\\', '/'), "(file)", "no such file");
                continue;
            }
            list.Add((full, Display(full)));
        }
        return list;
    }

    private void Check(string full, string display)
    {
        switch (KindOf(full, display))
        {
            case Kind.Level: CheckLevel(full, display); break;
            case Kind.GameSettings: CheckGameSettings(full, display); break;
            case Kind.GeneralSettings: CheckGeneralSettings(full, display); break;
            case Kind.LevelsSettings: CheckLevelsSettings(full, display); break;
            case Kind.SoundSettings: CheckSoundSettings(full, display); break;
            case Kind.AdsSettings: CheckAdsSettings(full, display); break;
            case Kind.Texts: CheckTexts(full, display); break;
            case Kind.Font:
                if (FontFile.Problem(full) is { } problem) Add(display, "(file)", problem);
                break;
        }
    }

    /// <summary>By the folder and name where the game looks for it, else by what the file holds.</summary>
    private Kind KindOf(string full, string display)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(full));
        var name = Path.GetFileNameWithoutExtension(full);
        var inRoot = !display.StartsWith('/') && !Path.IsPathRooted(display);
        if (string.Equals(Path.GetExtension(full), ".ttf", StringComparison.OrdinalIgnoreCase)) return Kind.Font;
        if (inRoot && display.StartsWith(LevelLibrary.Folder + "/", StringComparison.Ordinal))
        {
            if (!string.Equals(Path.GetExtension(full), ".json", StringComparison.Ordinal))
            {
                Add(display, "(file)", "the game reads only .json files as levels, so it never sees this one");
                return Kind.Unknown;
            }
            if (display.Count(c => c == '/') > 1)
            {
                Add(display, "(file)", "the game reads levels only directly under Levels/, so it never sees this one");
                return Kind.Unknown;
            }
            return Kind.Level;
        }
        if (folder == SettingsFolder)
        {
            foreach (var (settingsName, kind) in SettingsFiles)
            {
                if (name == settingsName) return kind;
            }
            if (inRoot && display.StartsWith(SettingsFolder + "/", StringComparison.Ordinal))
            {
                Add(display, "(file)", "the game reads no settings file of this name");
                return Kind.Unknown;
            }
        }
        if (folder == LevelLibrary.Folder) return Kind.Level;
        if (folder == Texts.Folder) return Kind.Texts;
        return Sniff(full, display);
    }

    /// <summary>A file outside the usual folders: its top-level members say what it is.</summary>
    private Kind Sniff(string full, string display)
    {
        JsonDocument doc;
        try
        {
            // No content file comes near a level's size limit; a longer one is refused before it is read.
            var bytes = Resources.ReadFile(full, display, LevelLimits.MaxFileBytes);
            var text = Resources.Utf8Text(bytes, display);
            doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - text.Length), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Add(display, JsonFaults.Field(e), JsonFaults.Problem(e));
            return Kind.Unknown;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Add(display, "(file)", e.Message);
            return Kind.Unknown;
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return Kind.Unknown;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                var r = doc.RootElement;
                if (r.TryGetProperty("mode", out _) || r.TryGetProperty("player", out _)) return Kind.Level;
                if (r.TryGetProperty("skins", out _)) return Kind.GameSettings;
                if (r.TryGetProperty("levels", out _)) return Kind.LevelsSettings;
                if (r.TryGetProperty("sounds", out _)) return Kind.SoundSettings;
                if (r.TryGetProperty("sdkKey", out _)) return Kind.AdsSettings;
                if (r.TryGetProperty("texts", out _)) return Kind.Texts;
                if (r.TryGetProperty("targetFrameRate", out _) || r.TryGetProperty("debugMode", out _) || r.TryGetProperty("minTimeBetweenInterstitials", out _)) return Kind.GeneralSettings;
            }
        }
        Add(display, "(root)", "neither a level nor a settings file: put it under Levels/ or Settings/, or give it the members of one");
        return Kind.Unknown;
    }

    /// <summary>Binds a file as the game does, through the same reader and words; a fault is reported and yields null.</summary>
    private T? Bind<T>(string full, string display, JsonTypeInfo<T> info, long maxBytes = long.MaxValue) where T : class
    {
        try
        {
            return Resources.ReadJsonFile(full, display, info, maxBytes);
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return null;
        }
    }

    /// <summary>
    /// Runs one of the game's own loaders or checks; its fault is reported unless one was already found for the
    /// same field. A crash is reported too, except after faults already found, which it most likely follows from.
    /// </summary>
    private void ThroughGame(string display, Action load, bool quietIfFaulted = false)
    {
        try
        {
            load();
        }
        catch (ContentException e)
        {
            var field = Normalize(e.Field);
            foreach (var known in errors)
            {
                if (known.File == e.File && known.Field == field) return;
            }
            Add(e.File, field, e.Problem);
        }
        catch (Exception e)
        {
            if (quietIfFaulted) return;
            Add(display, "(file)", $"the game's loader failed on it: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Resolves a template name through the game's registry, reporting an unknown one.</summary>
    private ITemplate? Resolve(string? name, string file, string field)
    {
        try
        {
            return Templates.Resolve(name, file, field);
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return null;
        }
    }

    private void Add(string file, string field, string message) => errors.Add(new ContentError(file, Normalize(field), message));

    private bool HasErrors(string file)
    {
        foreach (var e in errors)
        {
            if (e.File == file) return true;
        }
        return false;
    }

    /// <summary>Fields read as plain JSON paths: "tower.floors[0]" whether the binder or a check named them.</summary>
    private static string Normalize(string field) =>
        field.StartsWith("$.", StringComparison.Ordinal) ? field[2..] : field == "$" ? "(root)" : field;

    private string Display(string full) => ContentValidator.DisplayName(full, root);

    /// <summary>The canonical place of a settings file, where the game's loader looks for it.</summary>
    private bool IsCanonical(string display, string name) => display == $"{SettingsFolder}/{name}.json";

    private static string[] Sorted(string[] files)
    {
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static bool Finite(float v) => float.IsFinite(v);

    /// <summary>The rules' sink for one file of this run: every fault is kept.</summary>
    private sealed class Collector(ValidationRun run, string file) : IContentFaults
    {
        public void Add(string field, string message) => run.Add(file, field, message);
    }
}
