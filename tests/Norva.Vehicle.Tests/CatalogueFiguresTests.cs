namespace Norva.Vehicle.Tests;

/// <summary>Each car drives as its catalogue entry (and so the showroom) says, and the six read like their classes.</summary>
public class CatalogueFiguresTests
{
    public static TheoryData<string> ModelIds() => CarPrefabTests.ModelIds();

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void The_road_test_matches_the_catalogue_figures(string id)
    {
        var m = CarModels.Find(id)!;
        var f = m.Figures;
        var launch = CarTrials.Launch(m);
        var brake = CarTrials.Brake(m, 100f);
        var grip = CarTrials.Skidpad(m);
        Assert.Equal(f.ZeroTo100Seconds, launch.ZeroTo100, f.ZeroTo100Seconds * 0.05f);
        Assert.Equal(f.Braking100Metres, brake.Distance, f.Braking100Metres * 0.05f);
        Assert.Equal(f.LateralG, grip.LateralG, f.LateralG * 0.05f);
        // The top speed the catalogue gives is the one the car reaches.
        Assert.Equal(m.Handling.TopSpeedKmh, f.TopSpeedKmh);
        Assert.Equal(f.TopSpeedKmh, launch.TopSpeedKmh, f.TopSpeedKmh * 0.01f);
    }

    [Fact]
    public void The_classes_keep_their_order()
    {
        var f = CarModels.All.ToDictionary(m => m.Id, m => m.Figures);
        // Quickest to slowest: the sports car, the family cars, the hatchback and the pickup, the van.
        Assert.True(f["sports"].ZeroTo100Seconds < 6f);
        Assert.All(new[] { "sedan", "suv" }, id => Assert.InRange(f[id].ZeroTo100Seconds, 8f, 10f));
        Assert.True(f["hatchback"].ZeroTo100Seconds > f["sedan"].ZeroTo100Seconds);
        Assert.True(f["van"].ZeroTo100Seconds > 12f && f["van"].ZeroTo100Seconds == f.Values.Max(x => x.ZeroTo100Seconds));
        // Grip: the sports car most, the van and the pickup least and below the road cars.
        Assert.Equal(f["sports"].LateralG, f.Values.Max(x => x.LateralG));
        foreach (var work in new[] { "van", "pickup" })
        {
            Assert.True(f[work].LateralG < 0.9f && f[work].LateralG < f["hatchback"].LateralG, work);
            Assert.True(f[work].Braking100Metres > f["sedan"].Braking100Metres, work);
        }
        Assert.Equal(f["sports"].Braking100Metres, f.Values.Min(x => x.Braking100Metres));
    }
}
