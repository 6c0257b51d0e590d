namespace Norva.Game.Menu;

/// <summary>
/// Orbit camera around a car: dragged by the player, idling in a slow spin, with a field-of-view
/// zoom. The showroom's two orbit cameras are thin types over it.
/// </summary>
public abstract class OrbitCamera : Component
{
    public Transform vehicleRoot = null!;
    public float cameraRotateSpeed = 5f;
    public float x;
    public int DoorsMode;
    public int LightsMode;

    protected override void Update() => x = OrbitStep.Run(this, vehicleRoot, x, cameraRotateSpeed);

    /// <summary>Flips the doors mode, a switch kept for the showroom; the cars have no opening doors.</summary>
    public void CarDoors() => DoorsMode = DoorsMode == 0 ? 1 : 0;

    /// <summary>Flips the lights mode, a switch kept for the showroom; the cars have no lamps to switch.</summary>
    public void CarLights() => LightsMode = LightsMode == 0 ? 1 : 0;
}
