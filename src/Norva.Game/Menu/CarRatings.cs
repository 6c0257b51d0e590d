using Norva.Vehicle;

namespace Norva.Game.Menu;

/// <summary>A car's ratings (0 empty, 1 full) from its measured figures, as the showroom's bars show them.</summary>
public static class CarRatings
{
    public static car_script Rate(GameObject car)
    {
        var controller = car.GetComponent<CarController>() ?? throw new InvalidOperationException($"{car.Name} is not a car");
        var look = controller.Model.Look;
        var rating = car.GetComponent<car_script>() ?? car.AddComponent<car_script>();
        // From the road test, so the bars rank the cars as they drive: quicker to 100, faster,
        // shorter to stop, more grip in a bend.
        var f = controller.Model.Figures;
        rating.accelration = Math.Clamp((16f - f.ZeroTo100Seconds) / 12f, 0f, 1f);
        rating.speed = Math.Clamp(f.TopSpeedKmh / 260f, 0f, 1f);
        rating.brakes = Math.Clamp((50f - f.Braking100Metres) / 20f, 0f, 1f);
        rating.steering = Math.Clamp((f.LateralG - 0.5f) / 0.65f, 0f, 1f);
        rating.car_clr = look.Paint;
        rating.mirror_clr = look.Mirror;
        rating.def_color = look.Paint;
        rating.def_mirror = look.Mirror;
        return rating;
    }
}
