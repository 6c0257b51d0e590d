using System.Numerics;

namespace Norva.Vehicle.Tests;

/// <summary>The drawn body leans on its springs; the solid body, and with it the grip, stays as it was.</summary>
public class BodyMotionTests
{
    [Fact]
    public void The_body_leans_out_of_a_bend_the_van_more_than_the_sports_car()
    {
        var van = CarTrials.Skidpad(CarModels.Van);
        var sports = CarTrials.Skidpad(CarModels.Sports);
        Assert.InRange(van.RollDegrees, 3.5f, 8f);
        Assert.InRange(sports.RollDegrees, 1f, 3.5f);
        Assert.True(CarTrials.BrakePitchDegrees(CarModels.Sedan) > 1.5f, "no dive under braking");
    }

    [Fact]
    public void In_a_right_hand_bend_the_body_leans_left_while_the_solid_body_stays_level_and_at_rest_it_sits_straight()
    {
        using var f = new TrackFixture();
        var paint = f.CarRoot.FindChild(CarTags.BodyObject)!.FindChild("Paint")!.Transform;
        f.Drive(0f, 0f, 0f);
        f.Run(1f);
        Assert.Equal(Quaternion.Identity, paint.LocalRotation);

        f.Drive(0.5f, 0f, 1f);
        f.Run(4f);
        // Out of the bend: the top of the drawn body moves to the car's left (-X).
        Assert.True(Vector3.Dot(paint.Up, f.CarRoot.Transform.Right) < -0.03f, $"body up {paint.Up}");
        Assert.True(MathF.Abs(f.CarRoot.Transform.Right.Y) < 0.02f, "the solid body leans");

        f.Drive(0f, 1f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh < 0.5f, 500, "stopped");
        f.Drive(0f, 0f, 0f);
        f.Run(3f);
        Assert.True(Quaternion.Dot(paint.LocalRotation, Quaternion.Identity) > 0.99999f, $"still leaning {paint.LocalRotation}");
    }
}
