/*
 * Advances the state machine and writes the resulting pose to the bound transforms. Step moves
 * time on, fires the events passed, tests transitions and then samples, in that order; Play and
 * CrossFade can enter a state between steps or from inside an event. Times count plays of a clip,
 * not seconds. State changes go through SetCurrent or StartState, which raise playSerial, and Step
 * and FireEvents compare it with an earlier copy to notice that a callback changed the state.
 */
using System.Numerics;

namespace Tarvex.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// False until a first state is set; until then current is a meaningless 0 and the public
    /// properties report nothing playing.
    /// </summary>
    private bool entered;
    private int current;
    /// <summary>
    /// The previous time is the lower end of the span the last step covered; ExitReached needs both
    /// ends.
    /// </summary>
    private float currentTime, currentPrevious;
    /// <summary>
    /// True from entering a state until its first FireEvents, so that an event exactly at the start
    /// time is not lost.
    /// </summary>
    private bool currentFresh;
    private bool inTransition;
    private int next;
    private float nextTime, nextPrevious;
    private bool nextFresh;
    /// <summary>
    /// In seconds, unlike the state times.
    /// </summary>
    private float transitionElapsed, transitionDuration;
    // Grows whenever the state changes, so events that change it stop the rest of the frame's events.
    private int playSerial;
    // PERF: set when the last transition test took nothing and depended on the parameters alone; it stays
    // valid while neither the parameters nor the state change.
    private bool transitionsSettled;
    /// <summary>
    /// The parameter version and state for which the settled result was found; a difference in
    /// either forces a new test.
    /// </summary>
    private int settledVersion;
    private int settledState;

    /// <summary>Hash of the state playing (the one being left, during a cross-fade), or 0 before the first frame.</summary>
    public int CurrentStateHash => entered ? controller!.States[current].Hash : 0;

    public string? CurrentStateName => entered ? controller!.States[current].Name : null;

    /// <summary>Plays of the current state so far: 0.5 is half way through the first, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime => entered ? currentTime : 0f;

    public bool IsInTransition => inTransition;

    /// <summary>
    /// 0 means no state is playing, so asking for hash 0 must not match before the first frame.
    /// </summary>
    public bool IsInState(int stateHash) => CurrentStateHash == stateHash && stateHash != 0;

    public bool IsInState(string state) => IsInState(StringToHash(state));

    /// <summary>Jumps to a state at once, starting at <paramref name="normalizedTime"/>; its events fire again.</summary>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var s = StateOrWarn(stateHash);
        if (s < 0) return;
        entered = true;
        inTransition = false;
        SetCurrent(s, normalizedTime);
    }

    public void Play(string state, float normalizedTime = 0f) => Play(StringToHash(state), normalizedTime);

    /// <summary>Fades from the current pose to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(int stateHash, float duration)
    {
        var s = StateOrWarn(stateHash);
        if (s < 0) return;
        // With nothing playing there is no pose to fade from, so the state is entered at once and
        // the duration ignored.
        if (!entered)
        {
            entered = true;
            SetCurrent(s, StartTime(s));
            return;
        }
        StartState(s, duration);
    }

    public void CrossFade(string state, float duration) => CrossFade(StringToHash(state), duration);

    /// <summary>Runs the machine for <paramref name="deltaTime"/> seconds: time, events, transitions, then the pose.</summary>
    internal void Step(float deltaTime)
    {
        if (!bound || controller == null) return;
        if (!entered)
        {
            entered = true;
            SetCurrent(controller.DefaultState, StartTime(controller.DefaultState));
        }

        // Taken before any event can run; a different value later means a callback moved the
        // machine.
        var serial = playSerial;
        var dt = deltaTime * Speed;
        currentPrevious = currentTime;
        var states = controller.StateArray;
        // Seconds become plays: 0.1 s at state speed 2 on a 0.5 s clip adds 0.4. The state being
        // left keeps advancing during a fade too.
        currentTime += dt * states[current].Speed / stateClips[current].Clip.Length;
        if (inTransition)
        {
            nextPrevious = nextTime;
            nextTime += dt * states[next].Speed / stateClips[next].Clip.Length;
            // Only the state faded to fires: a strike left behind by a death fade must not land.
            FireEvents(next, nextPrevious, nextTime, ref nextFresh);
            if (serial == playSerial && !IsDestroyed)
            {
                // Uses deltaTime, not dt, so the animator's Speed does not stretch or shorten the
                // fade.
                transitionElapsed += deltaTime;
                if (transitionElapsed >= transitionDuration)
                {
                    inTransition = false;
                    current = next;
                    // The faded-in state carries on from where it is, with its previous time, so
                    // the transition test below sees the span of this very step. Its events have
                    // already fired.
                    currentTime = nextTime;
                    currentPrevious = nextPrevious;
                    currentFresh = nextFresh;
                }
            }
        }
        else
        {
            FireEvents(current, currentPrevious, currentTime, ref currentFresh);
        }
        // An event may have destroyed this animator, and then nothing more may be touched.
        if (IsDestroyed) return;
        // A state chosen by an event stands for this frame. A fade that ended just above can be
        // followed by a new transition at once.
        if (serial == playSerial && !inTransition) TryTransitions();
        Sample();
    }

    private void TryTransitions()
    {
        if (transitionsSettled && settledVersion == parameterVersion && settledState == current) return;
        transitionsSettled = false;
        // Any-state transitions come before the state's own, and within each list the first that
        // can be taken wins.
        var any = controller!.AnyStateArray;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.To == current) continue;
            if (CanTake(t)) { Take(t); return; }
        }
        var own = controller.StateTransitions[current];
        for (var i = 0; i < own.Length; i++)
        {
            if (CanTake(own[i])) { Take(own[i]); return; }
        }
        // A wait for time can end without a parameter changing, so such a state is tested again on
        // later steps.
        if (controller.StateWaitsForTime[current]) return;
        transitionsSettled = true;
        settledVersion = parameterVersion;
        settledState = current;
    }

    /// <summary>
    /// The exit time and the conditions must all hold; with neither, the transition is taken at the
    /// first test.
    /// </summary>
    private bool CanTake(AnimatorTransition t)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime)) return false;
        var conditions = t.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!Holds(conditions[i])) return false;
        }
        return true;
    }

    private bool ExitReached(float exitTime)
    {
        // For exit time 0.75, a step from 1.7 to 1.8 gives floor(1.05) = 1 above floor(0.95) = 0,
        // so it passes; from 1.8 to 1.9 both are 1 and it does not. Exit times of 1 or more count
        // whole plays and use the plain test below.
        if (stateClips[current].Clip.Loop && exitTime < 1f)
        {
            // Once per loop: the frame in which the time passes exitTime + k for some whole k.
            return MathF.Floor(currentTime - exitTime) > MathF.Floor(currentPrevious - exitTime) || (currentFresh && currentTime == exitTime);
        }
        return currentTime >= exitTime;
    }

    /// <summary>
    /// Greater and Less read the int or float store by the parameter's type; the equality modes
    /// read ints and drop any fraction of the threshold.
    /// </summary>
    private bool Holds(in AnimatorCondition c)
    {
        var p = c.ParameterIndex;
        var type = controller!.ParameterTypes[p];
        var value = type == AnimatorParameterType.Int ? ints[p] : floats[p];
        return c.Mode switch
        {
            AnimatorConditionMode.If => bools[p],
            AnimatorConditionMode.IfNot => !bools[p],
            AnimatorConditionMode.Equals => ints[p] == (int)c.Threshold,
            AnimatorConditionMode.NotEqual => ints[p] != (int)c.Threshold,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        // Triggers named in the conditions are used up by the transition taken, so one trigger
        // does not drive a second transition.
        for (var i = 0; i < conditions.Length; i++)
        {
            var p = conditions[i].ParameterIndex;
            if (controller!.ParameterTypes[p] == AnimatorParameterType.Trigger) SetFlag(p, false);
        }
        StartState(t.To, t.Duration);
    }

    /// <summary>
    /// Without a positive duration the state is switched at once; otherwise current stays the state
    /// being left until Step completes the fade.
    /// </summary>
    private void StartState(int state, float duration)
    {
        if (duration <= 0f)
        {
            inTransition = false;
            SetCurrent(state, StartTime(state));
            return;
        }
        inTransition = true;
        next = state;
        nextTime = nextPrevious = StartTime(state);
        nextFresh = true;
        transitionElapsed = 0f;
        transitionDuration = duration;
        playSerial++;
    }

    /// <summary>
    /// Previous time equals current time, so no span is behind the new state, and the fresh flag
    /// lets an event at exactly normalizedTime fire.
    /// </summary>
    private void SetCurrent(int state, float normalizedTime)
    {
        current = state;
        currentTime = currentPrevious = normalizedTime;
        currentFresh = true;
        playSerial++;
    }

    /// <summary>
    /// A cycle offset parameter, where the state has one, replaces the fixed offset; an index below
    /// 0 means none.
    /// </summary>
    private float StartTime(int state)
    {
        var s = controller!.StateArray[state];
        return s.CycleOffsetParameter >= 0 ? floats[s.CycleOffsetParameter] : s.CycleOffset;
    }

    /// <summary>
    /// Returns a negative index after warning, also when there is no controller; callers must stop
    /// on it.
    /// </summary>
    private int StateOrWarn(int stateHash)
    {
        var s = controller?.StateIndex(stateHash) ?? -1;
        if (s < 0) Log.Warning($"Animator on '{Name}': controller '{controller?.Name}' has no state with hash {stateHash}.");
        return s;
    }

    /// <summary>
    /// Fires the events in the span from (exclusive unless fresh) to to (inclusive), loop by loop.
    /// On a looping clip from 0.9 to 2.1, an event at 0.5 is tried at 0.5, 1.5 and 2.5 and fires
    /// once, at 1.5.
    /// </summary>
    private void FireEvents(int state, float from, float to, ref bool fresh)
    {
        var inclusive = fresh;
        // Cleared before any call: an event that starts a state sets this flag again, and clearing
        // it afterwards would lose that state's first event.
        fresh = false;
        var clip = stateClips[state];
        var events = clip.Events;
        // Time running backwards fires nothing.
        if (events.Length == 0 || to < from) return;
        var serial = playSerial;
        var firstLoop = clip.Clip.Loop ? (int)MathF.Floor(from) : 0;
        var lastLoop = clip.Clip.Loop ? (int)MathF.Floor(to) : 0;
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            for (var e = 0; e < events.Length; e++)
            {
                var at = k + events[e].NormalizedTime;
                // Relies on the clip's events being sorted by time: the rest of this loop lies
                // later still.
                if (at > to) break;
                // An event exactly at from was fired by the step that ended there.
                if (at < from || (at == from && !inclusive)) continue;
                var receivers = clip.Receivers[e];
                for (var r = 0; r < receivers.Length; r++)
                {
                    // An earlier event or receiver may have destroyed this component since
                    // binding.
                    if (!receivers[r].Owner.IsDestroyed) receivers[r].Call();
                }
                // Checked after the whole receiver list, so components sharing one event all get
                // it even if the first changes the state.
                if (serial != playSerial || IsDestroyed) return;
            }
        }
    }

    /// <summary>
    /// Blends in the working arrays first and writes transforms last, so a target gets one final
    /// value per step.
    /// </summary>
    private void Sample()
    {
        var n = targets.Length;
        if (n == 0) return;
        Pose(current, currentTime, positionA, rotationA, scaleA);
        if (inTransition)
        {
            Pose(next, nextTime, positionB, rotationB, scaleB);
            // The blend weight: 0.1 s into a 0.4 s fade gives 0.25, a quarter of the way to the
            // next state.
            var w = transitionDuration > 0f ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 1f;
            for (var i = 0; i < n; i++)
            {
                positionA[i] = Vector3.Lerp(positionA[i], positionB[i], w);
                rotationA[i] = Quaternion.Slerp(rotationA[i], rotationB[i], w);
                scaleA[i] = Vector3.Lerp(scaleA[i], scaleB[i], w);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var t = targets[i];
            // Targets stay in the arrays after their objects are destroyed, so they are skipped
            // here.
            if (t.GameObject.IsDestroyed) continue;
            var mask = channels[i];
            // PERF: a held pose leaves the transform, and the cached world placement under it, untouched.
            if ((mask & PositionChannel) != 0 && !SameBits(t.LocalPosition, positionA[i])) t.LocalPosition = positionA[i];
            if ((mask & RotationChannel) != 0)
            {
                // Normalized before the comparison, because this is the value handed to the
                // transform; comparing the raw blend could report a change in a held pose.
                var rotation = Quaternion.Normalize(rotationA[i]);
                if (!SameBits(t.LocalRotation, rotation)) t.SetNormalizedLocalRotation(rotation);
            }
            if ((mask & ScaleChannel) != 0 && !SameBits(t.LocalScale, scaleA[i])) t.LocalScale = scaleA[i];
        }
    }

    /// <summary>
    /// Compares bits, not values: 0 and -0 count as different, while a NaN equals the same NaN and
    /// so is not rewritten each step.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Starts from the rest pose and overlays the clip's curves. A channel that only another
    /// state's clip animates thus returns to rest instead of keeping that state's last value.
    /// </summary>
    private void Pose(int state, float normalizedTime, Vector3[] position, Quaternion[] rotation, Vector3[] scale)
    {
        Array.Copy(restPosition, position, position.Length);
        Array.Copy(restRotation, rotation, rotation.Length);
        Array.Copy(restScale, scale, scale.Length);
        var played = stateClips[state];
        var clip = played.Clip;
        // Looping keeps the fraction, so 2.25 becomes 0.25, or 0.5 s of a 2 s clip, and exactly 1
        // is the start again. Otherwise the time is clamped, so 1 and beyond hold the end.
        var cycle = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        var seconds = cycle * clip.Length;
        var curves = played.Curves;
        for (var c = 0; c < curves.Length; c++)
        {
            var i = played.CurveTargets[c];
            if (i < 0) continue;
            var curve = curves[c];
            if (curve.Position != null) position[i] = curve.Position.Sample(seconds);
            if (curve.Rotation != null) rotation[i] = curve.Rotation.Sample(seconds);
            if (curve.Scale != null) scale[i] = curve.Scale.Sample(seconds);
        }
    }
}
