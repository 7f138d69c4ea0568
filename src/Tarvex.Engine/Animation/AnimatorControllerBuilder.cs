/*
 * Collects parameters, states and transitions by name, then turns the names into array indexes in
 * one pass. The Add methods only append to lists, so a transition may be declared before the
 * states and parameters it mentions. AddTransition and AddAnyStateTransition hand back a
 * TransitionBuilder that stays in the list, and its chained calls fill in conditions and exit time
 * until Build reads them. Build checks parameters, states, transitions and the default state in
 * that order, throws at the first mistake, and passes fresh arrays to the controller.
 */
namespace Tarvex.Engine;

/// <summary>Builds an <see cref="AnimatorController"/> by name; every mistake is reported when <see cref="Build"/> runs.</summary>
public sealed class AnimatorControllerBuilder(string name)
{
    /// <summary>
    /// Insertion order matters: a parameter's position here becomes the index stored in conditions
    /// and in cycle offset lookups.
    /// </summary>
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<(string Name, AnimationClip Clip, float Speed, float Offset, string? OffsetParameter)> states = new();
    /// <summary>
    /// Holds the same objects the caller configures, so a condition added after AddTransition
    /// returns still counts if it comes before Build.
    /// </summary>
    private readonly List<TransitionBuilder> transitions = new();

    /// <summary>The state an animator starts in; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>
    /// The hash must come from Animator.StringToHash, because the animator's by-name setters hash
    /// their argument the same way to find the parameter.
    /// </summary>
    public AnimatorControllerBuilder AddTrigger(string parameter) => AddParameter(new AnimatorParameter(parameter, Animator.StringToHash(parameter), AnimatorParameterType.Trigger));

    public AnimatorControllerBuilder AddBool(string parameter, bool value = false) => AddParameter(new AnimatorParameter(parameter, Animator.StringToHash(parameter), AnimatorParameterType.Bool, DefaultBool: value));

    public AnimatorControllerBuilder AddInt(string parameter, int value = 0) => AddParameter(new AnimatorParameter(parameter, Animator.StringToHash(parameter), AnimatorParameterType.Int, DefaultInt: value));

    public AnimatorControllerBuilder AddFloat(string parameter, float value = 0f) => AddParameter(new AnimatorParameter(parameter, Animator.StringToHash(parameter), AnimatorParameterType.Float, DefaultFloat: value));

    /// <summary>Adds a state; its cycle starts at <paramref name="cycleOffset"/>, or at the float <paramref name="cycleOffsetParameter"/> when named.</summary>
    public AnimatorControllerBuilder AddState(string state, AnimationClip clip, float speed = 1f, float cycleOffset = 0f, string? cycleOffsetParameter = null)
    {
        states.Add((state, clip, speed, cycleOffset, cycleOffsetParameter));
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>, cross-fading over <paramref name="duration"/> seconds.</summary>
    public TransitionBuilder AddTransition(string from, string to, float duration = 0.1f)
    {
        // The self flag is simply true here, since only transitions from any state give it a
        // meaning.
        var t = new TransitionBuilder(from, to, duration, true);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition tried from every state; unless <paramref name="canTransitionToSelf"/>, not from <paramref name="to"/> itself.</summary>
    public TransitionBuilder AddAnyStateTransition(string to, float duration = 0.1f, bool canTransitionToSelf = false)
    {
        // A null source marks a transition from any state; Build turns it into index -1.
        var t = new TransitionBuilder(null, to, duration, canTransitionToSelf);
        transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Only reads the builder's lists, so it can run again after more has been added, and each run
    /// returns a separate controller.
    /// </summary>
    public AnimatorController Build()
    {
        var where = $"Animator controller '{name}'";
        if (states.Count == 0) throw new InvalidOperationException($"{where} has no states.");
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var hashes = new Dictionary<int, string>();
        foreach (var p in parameters)
        {
            // Keyed by hash, so one test catches both a repeated name and two names that collide;
            // either would leave one parameter unreachable by id.
            if (!hashes.TryAdd(p.Hash, p.Name)) throw new InvalidOperationException($"{where}: parameter '{p.Name}' is defined twice or shares its hash with '{hashes[p.Hash]}'.");
        }
        var built = new AnimatorState[states.Count];
        var stateHashes = new HashSet<int>();
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            // The name map resolves transitions below, while the hash set also rejects different
            // names with equal hashes, which StateIndex could not tell apart.
            if (!stateIndex.TryAdd(s.Name, i) || !stateHashes.Add(Animator.StringToHash(s.Name))) throw new InvalidOperationException($"{where}: state '{s.Name}' is defined twice or shares its hash with another state.");
            // Stays -1 when no parameter is named, which makes the state use its fixed offset.
            var offsetParameter = -1;
            if (s.OffsetParameter != null) offsetParameter = Parameter(where, s.OffsetParameter, AnimatorParameterType.Float, $"cycle offset of state '{s.Name}'");
            built[i] = new AnimatorState(s.Name, s.Clip, s.Speed, s.Offset, offsetParameter);
        }

        var perState = new List<AnimatorTransition>[states.Count];
        for (var i = 0; i < perState.Length; i++) perState[i] = new List<AnimatorTransition>();
        var any = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            var label = $"transition {(t.From ?? "any state")} -> {t.To}";
            // With a null source the lookup is skipped by the && and this stays -1, which routes
            // the transition to the any-state list further down.
            var from = -1;
            if (t.From != null && !stateIndex.TryGetValue(t.From, out from)) throw new InvalidOperationException($"{where}: {label} starts at an unknown state.");
            if (!stateIndex.TryGetValue(t.To, out var to)) throw new InvalidOperationException($"{where}: {label} leads to an unknown state.");
            // An exit time alone is enough: AfterExitTime(1) with no conditions passes, while a
            // bare AddTransition("A", "B") throws.
            if (t.Conditions.Count == 0 && !t.HasExitTime) throw new InvalidOperationException($"{where}: {label} has neither conditions nor an exit time and would be taken every frame.");
            // Must be a real array, because AnimatorTransition.ConditionArray casts the list back
            // to one.
            var conditions = new AnimatorCondition[t.Conditions.Count];
            for (var i = 0; i < conditions.Length; i++)
            {
                var (parameter, mode, threshold) = t.Conditions[i];
                var index = ParameterIndexFor(where, label, parameter, mode);
                conditions[i] = new AnimatorCondition(mode, index, threshold);
            }
            // A negative duration becomes 0.
            var made = new AnimatorTransition(from, to, conditions, t.HasExitTime, t.ExitTime, Math.Max(0f, t.Duration), t.CanTransitionToSelf);
            // Appending keeps the order of declaration within each state's list and within the
            // any-state list.
            if (from < 0) any.Add(made);
            else perState[from].Add(made);
        }

        // Index 0 is the first state added, which is what an unset DefaultState means.
        var defaultState = 0;
        if (DefaultState != null && !stateIndex.TryGetValue(DefaultState, out defaultState)) throw new InvalidOperationException($"{where}: default state '{DefaultState}' is unknown.");
        var arrays = new AnimatorTransition[states.Count][];
        for (var i = 0; i < arrays.Length; i++) arrays[i] = perState[i].ToArray();
        // ToArray copies the parameters in list order, so the indexes resolved above stay valid
        // and later additions to this builder leave the controller unchanged.
        return new AnimatorController(name, parameters.ToArray(), built, arrays, any.ToArray(), defaultState);
    }

    private AnimatorControllerBuilder AddParameter(AnimatorParameter parameter)
    {
        parameters.Add(parameter);
        return this;
    }

    /// <summary>
    /// Resolves a parameter that must have exactly the given type; usedBy is worded to complete the
    /// error message.
    /// </summary>
    private int Parameter(string where, string parameter, AnimatorParameterType type, string usedBy)
    {
        var i = parameters.FindIndex(p => p.Name == parameter);
        if (i < 0) throw new InvalidOperationException($"{where}: the {usedBy} names unknown parameter '{parameter}'.");
        if (parameters[i].Type != type) throw new InvalidOperationException($"{where}: the {usedBy} needs a {type} parameter, but '{parameter}' is a {parameters[i].Type}.");
        return i;
    }

    private int ParameterIndexFor(string where, string label, string parameter, AnimatorConditionMode mode)
    {
        var i = parameters.FindIndex(p => p.Name == parameter);
        if (i < 0) throw new InvalidOperationException($"{where}: {label} tests unknown parameter '{parameter}'.");
        var type = parameters[i].Type;
        // A trigger can only be tested for being set, so WhenBool(name, false) on a trigger is
        // rejected while WhenBool(name, true) passes as If. The last arm covers Greater and Less,
        // which accept both number types.
        var fits = mode switch
        {
            AnimatorConditionMode.If => type is AnimatorParameterType.Trigger or AnimatorParameterType.Bool,
            AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
            _ => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
        };
        if (!fits) throw new InvalidOperationException($"{where}: {label} cannot test {type} parameter '{parameter}' with {mode}.");
        return i;
    }
}

/// <summary>Conditions and timing of one transition being built.</summary>
public sealed class TransitionBuilder
{
    internal TransitionBuilder(string? from, string to, float duration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    internal string? From { get; }
    internal string To { get; }
    internal float Duration { get; }
    internal bool CanTransitionToSelf { get; }
    internal bool HasExitTime { get; private set; }
    internal float ExitTime { get; private set; }
    /// <summary>
    /// Conditions add up over repeated calls, and all must hold. The threshold is a float even for
    /// int parameters, and is 0 for If and IfNot, which compare no number.
    /// </summary>
    internal List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions { get; } = new();

    /// <summary>Needs the trigger (or bool) to be set; a taken transition consumes its triggers.</summary>
    public TransitionBuilder When(string triggerOrBool) => Add(triggerOrBool, AnimatorConditionMode.If, 0);

    /// <summary>
    /// The wanted value is folded into the mode, so true gives the same condition as When.
    /// </summary>
    public TransitionBuilder WhenBool(string parameter, bool value) => Add(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0);

    public TransitionBuilder WhenEquals(string parameter, int value) => Add(parameter, AnimatorConditionMode.Equals, value);

    public TransitionBuilder WhenNotEqual(string parameter, int value) => Add(parameter, AnimatorConditionMode.NotEqual, value);

    public TransitionBuilder WhenGreater(string parameter, float value) => Add(parameter, AnimatorConditionMode.Greater, value);

    public TransitionBuilder WhenLess(string parameter, float value) => Add(parameter, AnimatorConditionMode.Less, value);

    /// <summary>
    /// Waits for the state's normalized time to reach <paramref name="normalizedTime"/>. On a looping clip a value
    /// below 1 is reached once in every loop.
    /// </summary>
    public TransitionBuilder AfterExitTime(float normalizedTime)
    {
        // A second call replaces the first exit time, and a negative one becomes 0. The flag also
        // makes the controller mark the source state as waiting for time, or every state when the
        // transition starts from any state.
        HasExitTime = true;
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    private TransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Conditions.Add((parameter, mode, threshold));
        return this;
    }
}
