using System.Numerics;

namespace Norva.Vehicle.Tests;

/// <summary>
/// The town's 15 cm pavement, met at parking pace: every car rides up it, however shallow the
/// approach; a 25 cm step head-on is climbed without a jolt.
/// </summary>
public class KerbTests
{
    public static TheoryData<string, float, float> Approaches()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var m in CarModels.All)
        {
            data.Add(m.Id, 10f, 5f);
            data.Add(m.Id, 15f, 5f);
        }
        data.Add(CarModels.Sports.Id, 30f, 10f);
        data.Add(CarModels.Hatchback.Id, 90f, 30f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_car_rides_up_the_pavement_without_its_body_grinding_on_the_edge(string id, float angle, float kmh)
    {
        var k = CarTrials.Kerb(CarModels.Find(id)!, 0.15f, angle, kmh);
        Assert.True(k.Up, $"not all four wheels on the kerb ({k})");
        Assert.Equal(0, k.Contacts);
        Assert.True(k.PeakG < 3f, $"a jolt of {k.PeakG:0.0} g");
    }

    public static TheoryData<string, float> StepSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var m in CarModels.All)
        {
            data.Add(m.Id, 5f);
            data.Add(m.Id, 30f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StepSpeeds))]
    public void A_car_meets_a_25_cm_step_head_on_without_a_jolt(string id, float kmh)
    {
        var k = CarTrials.Kerb(CarModels.Find(id)!, 0.25f, 90f, kmh);
        Assert.True(k.PeakG <= 3f, $"a jolt of {k.PeakG:0.0} g ({k})");
        Assert.False(k.Overturned);
    }

    [Fact]
    public void Too_fast_for_the_step_the_floor_is_slowed_by_the_crumple_zone_not_stopped_dead()
    {
        // At 35 km/h the hatchback's wheels cannot lift its floor over the step in time.
        var k = CarTrials.Kerb(CarModels.Hatchback, 0.25f, 90f, 35f);
        Assert.True(k.PeakG < 20f, $"a jolt of {k.PeakG:0.0} g ({k})");
    }

    [Theory]
    [InlineData(-0.8f)]
    [InlineData(-0.9f)]
    public void A_car_parked_with_its_wheels_on_the_kerb_edge_stands_still(float edge)
    {
        // The kerb's edge runs along the car, under its left wheels.
        using var f = new TrackFixture(CarModels.Van, e =>
            TrackFixture.StaticBox(e, "Kerb", new Vector3(edge - 10f, 0.075f, 0f), new Vector3(20f, 0.15f, 60f)));
        f.Drive(0f, 0f, 0f);
        f.Run(12f);
        var settled = f.Position;
        f.Run(10f);
        Assert.True(Vector3.Distance(settled, f.Position) < 0.002f, $"crept {Vector3.Distance(settled, f.Position) * 100f:0.0} cm");
        Assert.True(f.Car.SpeedKmh < 0.05f);
    }
}
