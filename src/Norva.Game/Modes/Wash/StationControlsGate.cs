using Norva.Vehicle;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// On the player car: the car answers its driver only while the on-screen driving controls are
/// shown. The stations take the car out of the player's hands by hiding them; on a desktop the
/// keyboard would otherwise drive out of the wash bay or the tyre shop.
/// </summary>
public sealed class StationControlsGate : Component
{
    public GameObject controls = null!;

    protected override void Update()
    {
        if (GetComponent<CarController>() is { } car)
        {
            car.CanControl = controls.ActiveInHierarchy;
        }
    }
}
