using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>
/// A level's template, made from its file: checked once when it is read, built afresh at every instantiation.
/// Template names inside the file (unit looks) are resolved when it is built, so every content error still
/// names the file and the field.
/// </summary>
public sealed class LevelTemplate : ITemplate
{
    public LevelTemplate(string name, string file, LevelFile level)
    {
        Name = name;
        File = file;
        Level = level;
    }

    public string Name { get; }

    /// <summary>The level file, relative to the content root.</summary>
    public string File { get; }

    public LevelFile Level { get; }

    /// <summary>The name the player sees: the file's own, else the template's.</summary>
    public string ShownName => Level.Name.Length > 0 ? Level.Name : Name;

    public GameObject Build(World world) => Level.Descriptor.Builder.Build(world, Level, File);

    public override string ToString() => Name;
}
