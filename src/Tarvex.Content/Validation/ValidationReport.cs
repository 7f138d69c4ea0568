namespace Tarvex.Content.Validation;

/// <summary>What one validation run looked at and every fault it found, in the order found.</summary>
public sealed class ValidationReport
{
    internal ValidationReport(IReadOnlyList<string> files, IReadOnlyList<ContentError> errors)
    {
        Files = files;
        Errors = errors;
    }

    /// <summary>The files checked, relative to the content root.</summary>
    public IReadOnlyList<string> Files { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>The closing line of the output.</summary>
    public string Summary => Ok
        ? $"content OK: {Files.Count} file{(Files.Count == 1 ? "" : "s")} checked, 0 errors"
        : $"content has errors: {Files.Count} file{(Files.Count == 1 ? "" : "s")} checked, {Errors.Count} error{(Errors.Count == 1 ? "" : "s")}";
}
