namespace Tarvex.Engine;

/// <summary>A value for a text's placeholder <c>{name}</c>: a number (written in the language's style) or a text.</summary>
public readonly record struct TextArg(string Name, string? Text, long Number)
{
    public static implicit operator TextArg((string Name, int Value) a) => new(a.Name, null, a.Value);

    public static implicit operator TextArg((string Name, long Value) a) => new(a.Name, null, a.Value);

    public static implicit operator TextArg((string Name, string Value) a) => new(a.Name, a.Value ?? "", 0);
}
