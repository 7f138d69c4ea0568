using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Gameplay;

/// <summary>Puts the walkable plane under the elevator, so the army's agents ride with it.</summary>
public sealed class ElevatorNavigationPlane : Component
{
    internal Vector3 navigationPlaneLocalPosition;

    protected override void OnActivated()
    {
        Transform.SetParent(Elevator.Instance.Transform, true);
        Transform.LocalPosition = navigationPlaneLocalPosition;
    }
}
