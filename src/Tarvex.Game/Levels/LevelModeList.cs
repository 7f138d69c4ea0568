using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>
/// The level modes a world plays, each once. The content registers the game's own list in every world it sets
/// up; a world given another list first (a test's, with a mode of its own) keeps that one, and no other world
/// sees it.
/// </summary>
public sealed class LevelModeList : IReadOnlyList<LevelMode>
{
    private static readonly WorldLocal<LevelModeList> Slot = new();

    private readonly LevelMode[] modes;

    public LevelModeList(IEnumerable<LevelMode> modes)
    {
        this.modes = modes.ToArray();
        Made = Array.FindAll(this.modes, m => m.Maker != null);
        for (var i = 0; i < this.modes.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                var (a, b) = (this.modes[j], this.modes[i]);
                if (a.Mode == b.Mode || a.Section == b.Section || a.CoreField == b.CoreField)
                {
                    throw new ArgumentException($"the level modes {a} and {b} share a name, a file section or a core field", nameof(modes));
                }
            }
        }
    }

    public int Count => modes.Length;

    /// <summary>The modes that have a maker, in the list's order: the endless and daily runs go through them in turn.</summary>
    public IReadOnlyList<LevelMode> Made { get; }

    public LevelMode this[int index] => modes[index];

    /// <summary>The descriptor of the mode of that name, or null.</summary>
    public LevelMode? Find(GameMode mode)
    {
        foreach (var m in modes)
        {
            if (m.Mode == mode) return m;
        }
        return null;
    }

    /// <summary>The words for a mode name no descriptor answers to, as the level file's and the level list's checks say them.</summary>
    public string Unknown(GameMode mode) => $"'{mode}' is not a known game mode; the known ones are {string.Join(", ", modes.Select(m => m.Mode.Name))}";

    /// <summary>Whether <paramref name="name"/> is the file section of one of the modes.</summary>
    public bool IsSection(string name) => Array.Exists(modes, m => m.Section == name);

    /// <summary>The world's modes; a world the content has not set up has none to tell.</summary>
    public static LevelModeList Of(World world) =>
        Slot.Get(world) ?? throw new InvalidOperationException("This world has no level modes: register the game's content (or a list of modes) first.");

    /// <summary>The world's modes, or null before any were registered.</summary>
    public static LevelModeList? In(World world) => Slot.Get(world);

    /// <summary>Makes <paramref name="list"/> the modes of <paramref name="world"/>.</summary>
    public static void Use(World world, LevelModeList list) => Slot.Set(world, list);

    public IEnumerator<LevelMode> GetEnumerator() => ((IEnumerable<LevelMode>)modes).GetEnumerator();

    global::System.Collections.IEnumerator global::System.Collections.IEnumerable.GetEnumerator() => modes.GetEnumerator();
}
