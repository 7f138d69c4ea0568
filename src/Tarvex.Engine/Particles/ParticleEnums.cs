namespace Tarvex.Engine;

/// <summary>The volume new particles start in and the directions they leave in.</summary>
public enum EmissionShape
{
    /// <summary>Anywhere inside a sphere, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc facing local +Z, flying within a cone of half-angle <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,

    /// <summary>Anywhere inside a box, flying along local +Z.</summary>
    Box,
}

/// <summary>Whether live particles move with the system's object or stay where they were emitted.</summary>
public enum SimulationSpace { Local, World }
