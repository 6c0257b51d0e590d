namespace Norva.Vehicle.Tests;

/// <summary>A car that hits a wall: the crumple zone spreads the blow, the wall gives a little back, a glancing hit slides on.</summary>
public class WallTests
{
    [Theory]
    [InlineData("sedan")]
    [InlineData("sports")]
    [InlineData("van")]
    public void Head_on_at_30_the_impact_is_spread_over_steps_and_rebounds_a_little(string id)
    {
        var w = CarTrials.Wall(CarModels.Find(id)!, 90f, 30f);
        Assert.True(w.HardSteps >= 3, $"stopped in {w.HardSteps} step(s)");
        Assert.InRange(w.PeakG, 3f, 20f);
        Assert.InRange(w.Rebound, 0.08f, 0.25f);
        Assert.True(w.Hop < 0.05f, $"hopped {w.Hop:0.000} m");
    }

    [Fact]
    public void A_glancing_hit_slides_along_the_wall()
    {
        var w = CarTrials.Wall(CarModels.Sedan, 20f, 30f);
        Assert.True(w.PeakG < 3f, $"a jolt of {w.PeakG:0.0} g");
        Assert.True(w.KeptSpeed > 0.3f, $"kept only {w.KeptSpeed:0.00} of its speed");
    }
}
