using Norva.Vehicle;

namespace Norva.Game.Menu;

/// <summary>A car's ratings (0 empty, 1 full) from its own handling, as the showroom's bars show them.</summary>
public static class CarRatings
{
    public static car_script Rate(GameObject car)
    {
        var controller = car.GetComponent<CarController>() ?? throw new InvalidOperationException($"{car.Name} is not a car");
        var h = controller.Handling;
        var look = controller.Model.Look;
        var rating = car.GetComponent<car_script>() ?? car.AddComponent<car_script>();
        rating.accelration = Math.Clamp(h.EngineTorque / h.Mass * 3f, 0f, 1f);
        rating.speed = Math.Clamp(h.TopSpeedKmh / 260f, 0f, 1f);
        rating.brakes = Math.Clamp(h.BrakeForce / h.Mass / 14f, 0f, 1f);
        rating.steering = Math.Clamp(h.MaxSteerDegrees / 45f, 0f, 1f);
        rating.car_clr = look.Paint;
        rating.mirror_clr = look.Mirror;
        rating.def_color = look.Paint;
        rating.def_mirror = look.Mirror;
        return rating;
    }
}
