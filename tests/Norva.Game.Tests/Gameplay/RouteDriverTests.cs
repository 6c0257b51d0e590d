using System.Numerics;
using Norva.Game.Autopilot;
using Norva.Vehicle;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The route driver on a bare ground, through the real physics step.</summary>
public sealed class RouteDriverTests
{
    /// <summary>
    /// The way turns hard left with a wall close ahead, tighter than the car can turn: pushing on
    /// at full lock pins its nose on the wall; a driver backs off and tries again until through.
    /// </summary>
    [Theory]
    [InlineData("sedan")]
    [InlineData("sports")]
    [InlineData("van")]
    public void A_car_pinned_against_a_wall_backs_off_and_gets_round(string id)
    {
        using var rig = new CarRig(Pilot.Step);
        var model = CarModels.Find(id)!;
        rig.BuildScene(e =>
        {
            CarRig.Ground(e, 200f);
            var wall = e.Create("Wall");
            wall.Transform.Position = new Vector3(-3f, 1f, -(model.Dimensions.Length / 2f + 1.2f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 2f, 0.5f);
            rig.PlayerCar(e, model);
        });
        var car = rig.Car.GetComponent<CarController>()!;
        var driver = new RouteDriver();
        driver.Follow([new Vector2(0f, 0f), new Vector2(0f, -1f), new Vector2(-30f, -1f)]);
        car.ExternalInput = driver;

        float mostBack = 0f;
        for (int i = 0; i < (int)(40f / Pilot.Step) && rig.Car.Transform.Position.X > -15f; i++)
        {
            rig.Host.Step(1);
            mostBack = MathF.Min(mostBack, car.ForwardSpeed);
        }

        var p = rig.Car.Transform.Position;
        Assert.True(p.X <= -15f, $"still at ({p.X:0.0}, {p.Z:0.0}) after 40 s");
        Assert.True(mostBack < -0.5f, "never backed off the wall");
    }
}
