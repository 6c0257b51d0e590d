using Xunit.Abstractions;

namespace Norva.Vehicle.Tests;

public class ProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(2)]
    public void Probe(int model)
    {
        using var f = new TrackFixture(CarModels.All[model]);
        f.Drive(0, 0, 0);
        f.Run(2f);
        f.Drive(1, 0, 0);
        for (int i = 0; i < 8; i++)
        {
            f.Run(5f);
            output.WriteLine($"t={5 * (i + 1)} pos={f.Position} v={f.Car.SpeedKmh:0.0} gear={f.Car.Gear} rpm={f.Car.EngineRpm:0}");
        }
        f.Drive(0, 1, 0);
        for (int i = 0; i < 12; i++)
        {
            f.Run(0.5f);
            output.WriteLine($"brake pos={f.Position} v={f.Car.SpeedKmh:0.0} gear={f.Car.Gear}");
        }
        f.Drive(0, 0, 0);
        f.Run(1f);
        f.Drive(0.5f, 0, 1);
        for (int i = 0; i < 10; i++)
        {
            f.Run(1f);
            output.WriteLine($"turn pos={f.Position} v={f.Car.SpeedKmh:0.0} yaw={f.CarRoot.Transform.EulerAngles} steer={f.Car.Wheels[0].SteerAngle:0.0} slip={f.Car.Wheels[0].SlipAngle:0.0}/{f.Car.Wheels[2].SlipAngle:0.0}");
        }
        f.Drive(1f, 0, 1);
        for (int i = 0; i < 10; i++)
        {
            f.Run(1f);
            output.WriteLine($"fastturn pos={f.Position} v={f.Car.SpeedKmh:0.0} yaw={f.CarRoot.Transform.EulerAngles} steer={f.Car.Wheels[0].SteerAngle:0.0} slip={f.Car.Wheels[0].SlipAngle:0.0}/{f.Car.Wheels[2].SlipAngle:0.0} up={f.CarRoot.Transform.Up}");
        }
    }
}
