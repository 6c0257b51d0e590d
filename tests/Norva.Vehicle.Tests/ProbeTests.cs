/*
 * Prints the car's state while it settles for 2 seconds, accelerates at full throttle for 30 and
 * brakes for 4, so that its behaviour can be read from the test output. It asserts nothing and
 * fails only if something throws.
 */
using Xunit.Abstractions;

namespace Norva.Vehicle.Tests;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var f = new TrackFixture();
        f.Drive(0, 0, 0);
        for (int i = 0; i < 10; i++)
        {
            f.Run(0.2f);
            output.WriteLine($"settle t={i * 0.2f:0.0} pos={f.Position} grounded={f.Car.GroundedWheels} comp={f.Car.Wheels[0].Compression:0.000} load={f.Car.Wheels[0].Load:0}");
        }
        // Set once: the command stays in force over all the Run calls until the next Drive.
        f.Drive(1, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            f.Run(1f);
            output.WriteLine($"t={i + 1} pos={f.Position} v={f.Car.SpeedKmh:0.0} gear={f.Car.Gear} rpm={f.Car.EngineRpm:0} rotY={f.CarRoot.Transform.EulerAngles}");
        }
        f.Drive(0, 1, 0);
        for (int i = 0; i < 8; i++)
        {
            f.Run(0.5f);
            output.WriteLine($"brake pos={f.Position} v={f.Car.SpeedKmh:0.0} gear={f.Car.Gear}");
        }
    }
}
