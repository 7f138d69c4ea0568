using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// Walks its object straight to a destination on its navigation surface (or on the world's XZ plane at its own
/// height when it stands on none), keeping clear of other agents. A disabled agent does not move, forgets its
/// destination and is no obstacle to others.
/// </summary>
public sealed class NavAgent : Component
{
    private NavSurface? surface;
    private bool surfacePinned;
    private NavSurface? destinationSurface;
    private Vector3 destinationLocal;
    private Vector3 destinationWorld;
    // PERF: the world's navigation system, found once rather than on every SetDestination.
    private NavigationSystem? system;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity changes, in world units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed towards the direction of motion, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once it is this close to its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius other agents keep clear of.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>While true the agent brakes and stands, keeping its destination.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent faces the way it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How the agent actually moved over the last navigation step (world units per second, at most <see cref="Speed"/>).</summary>
    public Vector3 Velocity { get; internal set; }

    public bool HasDestination { get; private set; }

    /// <summary>
    /// The surface the agent walks on. Found by itself from the agent's position when the agent is first
    /// enabled; setting it pins the agent to that surface.
    /// </summary>
    public NavSurface? Surface
    {
        get => surface;
        set
        {
            surface = value;
            surfacePinned = value != null;
            SurfaceResolved = value != null;
            HasLastPlacement = false;
        }
    }

    /// <summary>The destination in world space; it rides with the surface it was set on.</summary>
    public Vector3 Destination
    {
        get
        {
            if (!HasDestination) return Transform.Position;
            if (destinationSurface.IsAlive())
            {
                destinationSurface!.Capture();
                return destinationSurface.ToWorld(destinationLocal);
            }
            return destinationWorld;
        }
    }

    /// <summary>Horizontal distance left to the destination; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination) return 0f;
            var d = Destination - Transform.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    // State kept for the navigation step.
    internal bool SurfaceResolved { get; set; }
    internal Vector2 SteeringVelocity { get; set; }
    internal bool WasActive { get; set; }
    internal bool HasLastPlacement { get; set; }
    internal Vector3 LastWorld { get; set; }
    internal Vector3 LastLocal { get; set; }
    internal NavSurface? LastSurface { get; set; }

    protected internal override void OnCreated()
    {
        system = NavigationSystem.Get(World);
        system.Register(this);
    }

    protected internal override void OnRemoved() => NavigationSystem.Get(World).Unregister(this);

    /// <summary>Sends the agent towards a world point; a point off every surface is pulled onto the agent's own.</summary>
    public void SetDestination(Vector3 worldPoint)
    {
        var nav = system ??= NavigationSystem.Get(World);
        // Surfaces may have moved since the last step (game code runs before navigation): place them afresh.
        nav.CaptureSurfaces();
        if (!SurfaceResolved) nav.ResolveSurface(this);
        var on = nav.FindSurfaceFor(worldPoint, surface);
        if (on == null && surface.IsAlive())
        {
            worldPoint = surface!.ClampCaptured(worldPoint);
            on = surface;
        }
        destinationSurface = on;
        destinationWorld = worldPoint;
        if (on != null) destinationLocal = on.ToLocal(worldPoint);
        HasDestination = true;
    }

    /// <summary>Forgets the destination; the agent brakes to a stand.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        destinationSurface = null;
    }

    internal void AssignSurface(NavSurface? found)
    {
        surface = found;
        SurfaceResolved = true;
        HasLastPlacement = false;
    }

    /// <summary>The destination in world space with surfaces already captured for this step.</summary>
    internal Vector3 DestinationCaptured() =>
        destinationSurface.IsAlive() && destinationSurface!.IsActiveAndEnabled ? destinationSurface.ToWorld(destinationLocal) : destinationWorld;

    internal void OnDeactivated()
    {
        WasActive = false;
        Velocity = Vector3.Zero;
        SteeringVelocity = Vector2.Zero;
        ResetPath();
        HasLastPlacement = false;
        if (!surfacePinned) SurfaceResolved = false;
    }

    internal void OnSurfaceLost()
    {
        surface = null;
        surfacePinned = false;
        SurfaceResolved = false;
        HasLastPlacement = false;
    }
}
