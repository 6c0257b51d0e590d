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
            data.Add(m.Id, 10f);
            data.Add(m.Id, 17f);
            data.Add(m.Id, 25f);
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

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Far_too_fast_for_a_25_cm_step_a_car_still_rides_over_it_not_stopped_dead(string id)
    {
        // At 50 km/h the tyres cannot lift the floor in time: its sloping underside rides the edge.
        var k = CarTrials.Kerb(CarModels.Find(id)!, 0.25f, 90f, 50f);
        Assert.True(k.Up, $"not all four wheels on the step ({k})");
        Assert.True(k.PeakG < 15f, $"a jolt of {k.PeakG:0.0} g ({k})");
    }

    public static TheoryData<string> EveryCar() => [.. CarModels.All.Select(m => m.Id)];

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
