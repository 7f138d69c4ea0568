namespace Tarvex.Engine;

/// <summary>
/// Drives the main camera from the live virtual camera in the frame's late step, after every Tick, routine
/// and tween has moved the targets. A change of live camera blends from the previous view to the new one;
/// when the blend is over the camera sits exactly on the live view.
/// </summary>
public sealed class CameraRig : ILateSystem
{
    /// <summary>Before the visibility pass and the interface layout, which read the camera.</summary>
    public const int LateOrder = 0;

    private readonly List<VirtualCamera> cameras = new();
    private long nextStamp;
    private VirtualCamera? live;

    // A running blend: from a virtual camera still evaluated each frame, or from a frozen view when a blend was cut short.
    private VirtualCamera? blendFrom;
    private CameraState blendFromState;
    private CameraBlend blend;
    private float blendElapsed;
    private bool blending;
    private bool hasOutput;

    private CameraRig()
    {
    }

    /// <summary>The rig of a world, made on first use.</summary>
    public static CameraRig For(World world) => world.GetService(static _ => new CameraRig());

    public int Order => LateOrder;

    /// <summary>The blend used when a virtual camera without its own goes live.</summary>
    public CameraBlend DefaultBlend { get; set; } = new(2f, Ease.InOutSine);

    /// <summary>The virtual camera the rig shows (or blends to), or null before the first frame with one.</summary>
    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blending;

    /// <summary>What the rig last gave the camera.</summary>
    public CameraState Output { get; private set; }

    internal void Add(VirtualCamera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera)
    {
        cameras.Remove(camera);
        if (blendFrom == camera)
        {
            blendFromState = Output;
            blendFrom = null;
        }
        if (live == camera) live = null;
    }

    public void LateUpdate(World world)
    {
        var camera = Camera.Main(world);
        var dt = world.Clock.DeltaTime;
        var next = PickLive();
        if (next == null || camera == null) return;

        if (next != live)
        {
            var previous = live;
            live = next;
            var chosen = next.BlendIn ?? DefaultBlend;
            if (!hasOutput || previous == null || chosen.IsCut)
            {
                blending = false;
                blendFrom = null;
            }
            else
            {
                // Cut short mid-blend: carry on from exactly where the camera is, so it never jumps.
                blendFrom = blending ? null : previous;
                blendFromState = Output;
                blend = chosen;
                blendElapsed = 0f;
                blending = true;
            }
        }

        var target = Evaluate(live!, dt);
        CameraState output;
        if (blending)
        {
            blendElapsed += dt;
            if (blendFrom != null) blendFromState = Evaluate(blendFrom, dt);
            if (blendElapsed >= blend.Duration)
            {
                blending = false;
                blendFrom = null;
                output = target;
            }
            else
            {
                output = CameraState.Lerp(blendFromState, target, Easing.Evaluate(blend.Curve, blendElapsed / blend.Duration));
            }
        }
        else
        {
            output = target;
        }

        Output = output;
        hasOutput = true;
        camera.Transform.SetPositionAndRotation(output.Position, output.Rotation);
        camera.FieldOfView = output.FieldOfView;
    }

    /// <summary>Cuts to the live camera at the next late step, dropping any blend.</summary>
    public void CutToLive()
    {
        blending = false;
        blendFrom = null;
        hasOutput = false;
    }

    private static CameraState Evaluate(VirtualCamera vcam, float dt)
    {
        var state = vcam.ComputeState();
        var noise = vcam.Noise;
        if (noise == null) return state;
        noise.Advance(dt);
        return noise.Apply(state);
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var eligible = c.IsActiveAndEnabled;
            if (eligible && !c.WasEligible) c.LiveStamp = ++nextStamp;
            c.WasEligible = eligible;
            if (!eligible) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.LiveStamp > best.LiveStamp)) best = c;
        }
        return best;
    }
}
