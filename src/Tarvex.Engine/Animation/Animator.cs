namespace Tarvex.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms under its object. Parameters are set by hash
/// (<see cref="StringToHash"/>) or by name; clip paths and event methods are bound once, at creation, and each
/// frame samples the clips without allocating. A trigger stays set until a transition takes it or
/// <see cref="ResetTrigger(int)"/> drops it. Split by concern: parameters here, binding and playback beside.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    // PERF: parameter values by index, so conditions read them without lookups.
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    // Grows whenever a parameter value changes, so the transition test can tell that nothing did.
    private int parameterVersion;

    /// <summary>The state machine played; setting it resets parameters and state and binds it if this animator already exists.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetParameters();
            entered = false;
            inTransition = false;
            if (Created && !IsDestroyed) Bind();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A stable id for a parameter or state name: the same in every run and on every machine (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    public void SetTrigger(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0) SetFlag(i, true);
    }

    public void ResetTrigger(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0) SetFlag(i, false);
    }

    public void SetBool(int id, bool value)
    {
        var i = Index(id, AnimatorParameterType.Bool);
        if (i >= 0) SetFlag(i, value);
    }

    public void SetInteger(int id, int value)
    {
        var i = Index(id, AnimatorParameterType.Int);
        if (i < 0 || ints[i] == value) return;
        ints[i] = value;
        parameterVersion++;
    }

    public void SetFloat(int id, float value)
    {
        var i = Index(id, AnimatorParameterType.Float);
        // Compared by bits, so that the stored value is always exactly the one written.
        if (i < 0 || BitConverter.SingleToInt32Bits(floats[i]) == BitConverter.SingleToInt32Bits(value)) return;
        floats[i] = value;
        parameterVersion++;
    }

    private void SetFlag(int i, bool value)
    {
        if (bools[i] == value) return;
        bools[i] = value;
        parameterVersion++;
    }

    /// <summary>Whether the trigger is set and waiting for a transition to take it.</summary>
    public bool GetTrigger(int id)
    {
        var i = Index(id, AnimatorParameterType.Trigger);
        return i >= 0 && bools[i];
    }

    public bool GetBool(int id)
    {
        var i = Index(id, AnimatorParameterType.Bool);
        return i >= 0 && bools[i];
    }

    public int GetInteger(int id)
    {
        var i = Index(id, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public float GetFloat(int id)
    {
        var i = Index(id, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public bool GetTrigger(string name) => GetTrigger(StringToHash(name));
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    private void ResetParameters()
    {
        var count = controller?.Parameters.Count ?? 0;
        floats = new float[count];
        ints = new int[count];
        bools = new bool[count];
        parameterVersion++;
        transitionsSettled = false;
        for (var i = 0; i < count; i++)
        {
            var p = controller!.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }
    }

    private int Index(int id, AnimatorParameterType type)
    {
        if (controller == null)
        {
            Log.Warning($"Animator on '{Name}' has no controller; parameter {id} ignored.");
            return -1;
        }
        var i = controller.ParameterIndex(id);
        if (i < 0)
        {
            Log.Warning($"Animator on '{Name}': controller '{controller.Name}' has no parameter with hash {id}.");
            return -1;
        }
        var actual = controller.ParameterTypes[i];
        if (actual != type)
        {
            Log.Warning($"Animator on '{Name}': parameter '{controller.Parameters[i].Name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    protected internal override void OnCreated() => Bind();

    protected internal override void OnActivated()
    {
        // Components added to the object after this one was created may receive events too.
        if (boundComponentCount != GameObject.Components.Count) Bind();
    }

    protected internal override void Tick() => Step(DeltaTime);
}
