/*
 * Resolves the controller's clips against the live hierarchy so that playback can work by array
 * index alone. Bind walks the states, BindClip turns curve paths into indices in one shared target
 * list and event names into delegates, and the rest pose is then read from the collected targets.
 * The target, channel, rest and pose arrays share that index, so they are replaced together. Step
 * does nothing until Bind has run to its end with a controller, which the bound flag records.
 */
using System.Numerics;
using System.Reflection;

namespace Tarvex.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Bit flags, so a target can carry several: position and scale together are 1 | 4 = 5.
    /// </summary>
    private const byte PositionChannel = 1, RotationChannel = 2, ScaleChannel = 4;

    // PERF: everything a frame needs is resolved here once: target transforms, their rest pose, which channels
    // any clip animates, each state's bound clip and each event's receivers as delegates.
    private Transform[] targets = [];
    /// <summary>
    /// The union of channels over the bound clips, by target index; Sample writes only the channels
    /// set here.
    /// </summary>
    private byte[] channels = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restScale = [];
    /// <summary>
    /// Indexed by state, not by clip: states that share a clip hold the same BoundClip.
    /// </summary>
    private BoundClip[] stateClips = [];
    /// <summary>
    /// Working poses, allocated once per bind: A takes the current state and then the blended
    /// result, B the state being faded to.
    /// </summary>
    private Vector3[] positionA = [], positionB = [], scaleA = [], scaleB = [];
    private Quaternion[] rotationA = [], rotationB = [];
    /// <summary>
    /// Starts at -1, which no real component count can equal.
    /// </summary>
    private int boundComponentCount = -1;
    private bool bound;

    private void Bind()
    {
        // Cleared first, so the return without a controller leaves Step idle instead of running on
        // old arrays.
        bound = false;
        boundComponentCount = GameObject.Components.Count;
        if (controller == null) return;

        var targetList = new List<Transform>();
        var targetIndex = new Dictionary<Transform, int>();
        var channelList = new List<byte>();
        // A clip used by several states is bound once, which also keeps its warnings from
        // repeating per state.
        var byClip = new Dictionary<AnimationClip, BoundClip>();
        var methodOwners = new List<Component>();
        GameObject.GetComponents(methodOwners);

        stateClips = new BoundClip[controller.States.Count];
        for (var s = 0; s < stateClips.Length; s++)
        {
            var clip = controller.States[s].Clip;
            if (!byClip.TryGetValue(clip, out var boundClip))
            {
                boundClip = BindClip(clip, targetList, targetIndex, channelList, methodOwners);
                byClip[clip] = boundClip;
            }
            stateClips[s] = boundClip;
        }

        var n = targetList.Count;
        targets = targetList.ToArray();
        channels = channelList.ToArray();
        // The rest pose is whatever the transforms hold at this moment, so binding has to come
        // before the first pose is written if it is to be the authored one.
        restPosition = new Vector3[n];
        restRotation = new Quaternion[n];
        restScale = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            restPosition[i] = targets[i].LocalPosition;
            restRotation[i] = targets[i].LocalRotation;
            restScale[i] = targets[i].LocalScale;
        }
        positionA = new Vector3[n];
        positionB = new Vector3[n];
        scaleA = new Vector3[n];
        scaleB = new Vector3[n];
        rotationA = new Quaternion[n];
        rotationB = new Quaternion[n];
        bound = true;
    }

    private BoundClip BindClip(AnimationClip clip, List<Transform> targetList, Dictionary<Transform, int> targetIndex, List<byte> channelList, List<Component> owners)
    {
        var curves = clip.Curves;
        var curveTargets = new int[curves.Count];
        for (var c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            var t = FindPath(curve.Path);
            if (t == null)
            {
                Log.Warning($"Animator on '{Name}': clip '{clip.Name}' animates '{curve.Path}', which is not under the object.");
                // The slot stays, marked -1, so curveTargets still lines up with the clip's
                // curves; Pose skips it.
                curveTargets[c] = -1;
                continue;
            }
            if (!targetIndex.TryGetValue(t, out var index))
            {
                index = targetList.Count;
                targetList.Add(t);
                targetIndex[t] = index;
                channelList.Add(0);
            }
            var mask = channelList[index];
            if (curve.AnimatesPosition) mask |= PositionChannel;
            if (curve.AnimatesRotation) mask |= RotationChannel;
            if (curve.AnimatesScale) mask |= ScaleChannel;
            // Masks accumulate across clips: one that moves a target (1) and another that turns it
            // (2) leave 3.
            channelList[index] = mask;
            curveTargets[c] = index;
        }

        var events = new AnimationEvent[clip.Events.Count];
        var receivers = new EventReceiver[events.Length][];
        for (var e = 0; e < events.Length; e++)
        {
            events[e] = clip.Events[e];
            receivers[e] = FindReceivers(clip, events[e].Method, owners);
        }
        var curveArray = new TransformCurve[curves.Count];
        for (var c = 0; c < curveArray.Length; c++) curveArray[c] = curves[c];
        return new BoundClip(clip, curveArray, curveTargets, events, receivers);
    }

    /// <summary>
    /// Looks the method up on each component's runtime type, so several components can answer one
    /// event; they are called in list order.
    /// </summary>
    private EventReceiver[] FindReceivers(AnimationClip clip, string method, List<Component> owners)
    {
        var found = new List<EventReceiver>();
        foreach (var owner in owners)
        {
            var m = owner.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            // Delegate.CreateDelegate needs a closed method that fits Action, so methods returning
            // a value and generic ones are passed over.
            if (m == null || m.ReturnType != typeof(void) || m.ContainsGenericParameters) continue;
            found.Add(new EventReceiver(owner, (Action)Delegate.CreateDelegate(typeof(Action), owner, m)));
        }
        if (found.Count == 0)
        {
            Log.Warning($"Animator on '{Name}': clip '{clip.Name}' calls '{method}', but no component on the object has a public method of that name without parameters.");
        }
        return found.ToArray();
    }

    /// <summary>
    /// Descends one level per path part and takes the first child with that exact name, so among
    /// siblings of equal name the later ones cannot be reached. "Body/ArmR" looks for Body under
    /// this object, then ArmR under Body.
    /// </summary>
    private Transform? FindPath(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    private readonly record struct EventReceiver(Component Owner, Action Call);

    /// <summary>
    /// Curves pairs with CurveTargets, and Events with Receivers, by index.
    /// </summary>
    private sealed class BoundClip(AnimationClip clip, TransformCurve[] curves, int[] curveTargets, AnimationEvent[] events, EventReceiver[][] receivers)
    {
        public AnimationClip Clip { get; } = clip;
        public TransformCurve[] Curves { get; } = curves;
        public int[] CurveTargets { get; } = curveTargets;
        public AnimationEvent[] Events { get; } = events;
        public EventReceiver[][] Receivers { get; } = receivers;
    }
}
