namespace Tarvex.Engine;

/// <summary>A content fault: which file, which field, and what is wrong.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;

    /// <summary>A null where the file must hold a value (a JSON null, or a null inside a list) is a content fault.</summary>
    public static T NotNull<T>(T? value, string file, string field) where T : class =>
        value ?? throw new ContentException(file, field, "must not be null");
}
