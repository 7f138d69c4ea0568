namespace Tarvex.Engine;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named value of a state machine; <see cref="Hash"/> is <see cref="Animator.StringToHash"/> of the name.</summary>
public sealed record AnimatorParameter(string Name, int Hash, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>One test a transition needs; <see cref="ParameterIndex"/> points into the controller's parameters.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int ParameterIndex, float Threshold);

/// <summary>A state of the machine: a clip played at a speed, starting its cycle at a fixed or parameter-given offset.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, float cycleOffset, int cycleOffsetParameter)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        CycleOffset = cycleOffset;
        CycleOffsetParameter = cycleOffsetParameter;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }

    /// <summary>Normalized time at which a play of this state starts, unless a parameter gives it.</summary>
    public float CycleOffset { get; }

    /// <summary>Index of the float parameter read as the cycle offset on entry, or -1.</summary>
    public int CycleOffsetParameter { get; }

    public override string ToString() => Name;
}

/// <summary>
/// A move between states: taken when every condition holds (and, with an exit time, once the state's normalized
/// time reaches it), cross-fading over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int from, int to, AnimatorCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The source state's index, or -1 for a transition from any state.</summary>
    public int From { get; }
    public int To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    public float Duration { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}
