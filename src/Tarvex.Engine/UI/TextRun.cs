namespace Tarvex.Engine;

/// <summary>A stretch of a label drawn in one style; <see cref="Color"/> is absent where the label's own colour applies.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color);

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
