using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A shape that ray casts can hit. Its layer is its object's layer; a disabled collider is not hit.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger is hit by ray casts only while <see cref="Physics.QueriesHitTriggers"/> is on.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => GameObject.Layer;

    protected internal override void OnCreated() => Physics.Get(World).Register(this);

    protected internal override void OnRemoved() => Physics.Get(World).Unregister(this);

    /// <summary>
    /// Distance along the ray (a unit direction) to the first point where it enters the shape, and the outward
    /// normal there. A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool Intersect(in Ray ray, out float distance, out Vector3 normal);
}
