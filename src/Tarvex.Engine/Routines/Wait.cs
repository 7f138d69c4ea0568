namespace Tarvex.Engine;

/// <summary>What a stepped routine waits for before its next step. A value type: yielding allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, While, Until, EndOfFrame, Routine }

    internal readonly Kind WaitKind;
    internal readonly float SecondsValue;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, Routine? other = null)
    {
        WaitKind = kind;
        SecondsValue = seconds;
        Condition = condition;
        Other = other;
    }

    public static Wait NextFrame => new(Kind.NextFrame);
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resumes on the first frame whose game time is at or past now + seconds.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resumes on the first frame in which the condition is false (checked every frame).</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition);

    /// <summary>Resumes on the first frame in which the condition is true.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Resumes once the other routine has finished.</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, other: routine);
}
