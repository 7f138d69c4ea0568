namespace Tarvex.Engine;

/// <summary>
/// An immutable state machine definition, shared by every animator that plays it; build one with
/// <see cref="AnimatorControllerBuilder"/>. Transitions from any state are tried before the current state's own.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, int> parameterByHash;
    private readonly Dictionary<int, int> stateByHash;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[][] transitions, AnimatorTransition[] anyState, int defaultState)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        StateTransitions = transitions;
        AnyStateTransitions = anyState;
        DefaultState = defaultState;
        parameterByHash = new Dictionary<int, int>(parameters.Length);
        for (var i = 0; i < parameters.Length; i++) parameterByHash[parameters[i].Hash] = i;
        stateByHash = new Dictionary<int, int>(states.Length);
        for (var i = 0; i < states.Length; i++) stateByHash[states[i].Hash] = i;

        StateArray = states;
        ParameterHashes = new int[parameters.Length];
        ParameterTypes = new AnimatorParameterType[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            ParameterHashes[i] = parameters[i].Hash;
            ParameterTypes[i] = parameters[i].Type;
        }
        var anyWaitsForTime = false;
        for (var i = 0; i < anyState.Length; i++) anyWaitsForTime |= anyState[i].HasExitTime;
        StateWaitsForTime = new bool[states.Length];
        for (var s = 0; s < states.Length; s++)
        {
            var waits = anyWaitsForTime;
            for (var i = 0; i < transitions[s].Length; i++) waits |= transitions[s][i].HasExitTime;
            StateWaitsForTime[s] = waits;
        }
    }

    // PERF: what the frame reads, as plain arrays: no interface dispatch, no lookups.
    internal AnimatorState[] StateArray { get; }
    internal int[] ParameterHashes { get; }
    internal AnimatorParameterType[] ParameterTypes { get; }

    // Per state: whether a transition that may leave it has an exit time. Without one, whether a transition is
    // taken depends on the parameters alone, so an animator may skip the test while they stay the same.
    internal bool[] StateWaitsForTime { get; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The index of the state an animator starts in.</summary>
    public int DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    internal AnimatorTransition[][] StateTransitions { get; }
    internal AnimatorTransition[] AnyStateArray => (AnimatorTransition[])AnyStateTransitions;

    /// <summary>The index of the parameter with this hash, or -1.</summary>
    public int ParameterIndex(int hash)
    {
        // PERF: a few parameters are found faster by a scan than by hashing.
        var hashes = ParameterHashes;
        if (hashes.Length <= 16)
        {
            for (var i = 0; i < hashes.Length; i++)
            {
                if (hashes[i] == hash) return i;
            }
            return -1;
        }
        return parameterByHash.TryGetValue(hash, out var found) ? found : -1;
    }

    /// <summary>The index of the state with this hash, or -1.</summary>
    public int StateIndex(int hash) => stateByHash.TryGetValue(hash, out var i) ? i : -1;

    public override string ToString() => Name;
}
