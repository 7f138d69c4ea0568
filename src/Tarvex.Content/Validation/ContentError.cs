namespace Tarvex.Content.Validation;

/// <summary>One content fault: the file (relative to the content root), the field as a JSON path, and the problem.</summary>
public readonly record struct ContentError(string File, string Field, string Message)
{
    /// <summary>"Levels/tower_the_first_boss.json: tower.floors[2].units: a floor needs at least one unit to fight".</summary>
    public override string ToString() => $"{File}: {Field}: {Message}";
}
