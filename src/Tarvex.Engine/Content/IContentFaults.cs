namespace Tarvex.Engine;

/// <summary>
/// Where a content rule writes what it finds wrong in one file. The game's loader stops at the first fault
/// (<see cref="FirstFaultThrows"/>); the content check collects them all. One set of rules serves both.
/// </summary>
public interface IContentFaults
{
    void Add(string field, string message);
}

/// <summary>The loader's sink: the first fault is a <see cref="ContentException"/> naming the file.</summary>
public sealed class FirstFaultThrows(string file) : IContentFaults
{
    public void Add(string field, string message) => throw new ContentException(file, field, message);
}
