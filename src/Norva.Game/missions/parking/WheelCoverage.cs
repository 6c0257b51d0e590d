using Norva.Engine;

namespace Norva.Game.Missions.Parking;

/// <summary>Counts the car's wheel colliders by object name, a quarter per wheel, unclamped.</summary>
internal static class WheelCoverage
{
    public static float Change(Collider other)
    {
        var name = other.GameObject.Name;
        float change = 0f;
        if (name == ParkingNames.FL)
        {
            change += 0.25f;
        }
        if (name == ParkingNames.FR)
        {
            change += 0.25f;
        }
        if (name == ParkingNames.RR)
        {
            change += 0.25f;
        }
        if (name == ParkingNames.RL)
        {
            change += 0.25f;
        }
        return change;
    }
}
