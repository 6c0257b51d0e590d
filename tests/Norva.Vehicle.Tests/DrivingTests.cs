/*
 * Drives cars through a simulated world and checks speed, braking, reverse, steering, sliding,
 * ramps, flipping and repeatability, then how keys and a gamepad stick turn into steering. A test
 * sets the controls with Drive (throttle, brake, steer, handbrake), which stay set until changed,
 * and advances time with Run in seconds, Host.Step, or RunUntil, whose step count times
 * TrackFixture.Step gives seconds. Forward is -Z and right is +X, so a car driving ahead has a
 * falling Z. ForwardSpeed carries a sign, while SpeedKmh stays positive in reverse. Each run has
 * its own TrackFixture, so no car state passes from one to the next.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

public class DrivingTests
{
    public static TheoryData<string> ModelIds() => CarPrefabTests.ModelIds();

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void Full_throttle_reaches_a_plausible_top_speed_through_the_gears(string id)
    {
        var model = CarModels.Find(id)!;
        using var f = new TrackFixture(model);
        f.Drive(0f, 0f, 0f);
        f.Run(1f);
        f.Drive(1f, 0f, 0f);

        // Counting begins here, so the second spent settling is not part of the time to 100.
        int frames = f.Host.RunUntil(() => f.Car.SpeedKmh >= 100f, 1500, "100 km/h");
        float zeroToHundred = frames * TrackFixture.Step;
        Assert.InRange(zeroToHundred, 3f, 16f);

        f.Run(50f);
        // For a car with a top speed of 200 km/h this allows 170 to 210.
        Assert.InRange(f.Car.SpeedKmh, model.Handling.TopSpeedKmh * 0.85f, model.Handling.TopSpeedKmh * 1.05f);
        // The highest gear or the one below it passes: with five ratios, gear 4 or 5.
        Assert.True(f.Car.Gear >= model.Handling.GearRatios.Length - 1, $"still in gear {f.Car.Gear}");
        // Straight line: no drift off the lane, no spin.
        Assert.InRange(f.Position.X, -0.5f, 0.5f);
        // A dot product of 0.999 between unit vectors is a heading about 2.6 degrees off straight
        // ahead.
        Assert.True(Vector3.Dot(f.CarRoot.Transform.Forward, -Vector3.UnitZ) > 0.999f, $"heading {f.CarRoot.Transform.Forward}, up {f.CarRoot.Transform.Up}");
        Assert.Equal(4, f.Car.GroundedWheels);
    }

    [Fact]
    public void Brakes_stop_the_car_from_100_and_hold_it()
    {
        using var f = new TrackFixture();
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh >= 100f, 1500, "100 km/h");
        float startZ = f.Position.Z;
        // The brake pedal, released at a standstill so it does not turn into reverse.
        f.Drive(0f, 1f, 0f);
        // Waits for a speed just above zero, so the pedal can be lifted before the car counts as
        // standing with the brake held.
        f.Host.RunUntil(() => f.Car.ForwardSpeed < 0.3f, 500, "stopped");
        float distance = startZ - f.Position.Z;
        // From 27.8 m/s, stopping in 60 m takes a mean deceleration of about 6.4 m/s², and in 25 m
        // about 15.4 m/s².
        Assert.InRange(distance, 25f, 60f);

        f.Drive(0f, 0f, 0f);
        f.Run(2f);
        Assert.True(f.Car.SpeedKmh < 1f, $"rolling at {f.Car.SpeedKmh} km/h");
    }

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void Lifting_off_slows_the_car_through_the_engine_and_the_tyres(string id)
    {
        // Town speed: a clear slow-down, at rest within ten seconds and held there.
        using (var f = new TrackFixture(CarModels.Find(id)))
        {
            f.Drive(1f, 0f, 0f);
            f.Host.RunUntil(() => f.Car.SpeedKmh >= 27f, 1500, "27 km/h");
            f.Drive(0f, 0f, 0f);
            f.Run(3f);
            Assert.InRange(f.Car.SpeedKmh, 5f, 20f);
            f.Run(7f);
            // Ten seconds after lifting off, counting the three seconds run before the previous
            // check.
            Assert.True(f.Car.SpeedKmh < 0.5f, $"still rolling at {f.Car.SpeedKmh} km/h");
            Assert.True(f.Car.Gear >= 1, "coasting must not select reverse");
        }
        // Motorway speed: slows by the second, but nothing like the brakes.
        using (var f = new TrackFixture(CarModels.Find(id)))
        {
            f.Drive(1f, 0f, 0f);
            f.Host.RunUntil(() => f.Car.SpeedKmh >= 100f, 1500, "100 km/h");
            f.Drive(0f, 0f, 0f);
            f.Run(3f);
            // A loss of 5 to 20 km/h in three seconds: less would mean too little engine braking,
            // more would feel like the brake pedal.
            Assert.InRange(f.Car.SpeedKmh, 80f, 95f);
        }
    }

    [Fact]
    public void Brake_at_a_standstill_reverses_and_throttle_drives_on_again()
    {
        using var f = new TrackFixture();
        f.Drive(0f, 1f, 0f);
        f.Run(3f);
        Assert.Equal(-1, f.Car.Gear);
        Assert.Equal("R", f.Car.GearText);
        // Backwards is +Z, so Z must have grown.
        Assert.True(f.Position.Z > 2f, $"reversed only to {f.Position.Z}");
        Assert.InRange(f.Car.SpeedKmh, 5f, CarModels.Sedan.Handling.TopSpeedReverseKmh + 2f);

        f.Drive(1f, 0f, 0f);
        f.Run(4f);
        Assert.True(f.Car.Gear >= 1);
        // The car was rolling backwards when the throttle went down, so a positive speed shows
        // that it stopped and set off again.
        Assert.True(f.Car.ForwardSpeed > 5f);
    }

    [Fact]
    public void Braked_to_a_stop_the_car_stands_before_reverse_and_a_fresh_press_reverses_at_once()
    {
        using var f = new TrackFixture();
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh >= 30f, 500, "30 km/h");
        f.Drive(0f, 1f, 0f);
        f.Host.RunUntil(() => f.Car.ForwardSpeed < 0.1f, 200, "stopped");
        // Held on: the car stands in drive for a while, then reverse takes it back.
        int standing = f.Host.RunUntil(() => f.Car.ForwardSpeed < -0.1f, 200, "reversing");
        float stood = standing * TrackFixture.Step;
        // The count starts slightly above zero speed and ends only when the car moves back at 0.1
        // m/s, so the dwell is met within a margin, wider above to leave time for gathering that
        // speed.
        Assert.InRange(stood, CarController.ReverseDwell - 0.05f, CarController.ReverseDwell + 0.15f);
        Assert.Equal("R", f.Car.GearText);

        // Stopped again, the pedal lifted and pressed anew: reverse straight away.
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.ForwardSpeed > 3f, 300, "forward again");
        f.Drive(0f, 1f, 0f);
        f.Host.RunUntil(() => f.Car.ForwardSpeed < 0.1f, 200, "stopped again");
        f.Drive(0f, 0f, 0f);
        f.Run(0.3f);
        // Standing still is not enough for reverse: with the pedal up the car stays in first. The
        // release is also what makes the next press a fresh one.
        Assert.Equal(1, f.Car.Gear);
        f.Drive(0f, 1f, 0f);
        f.Run(0.1f);
        Assert.Equal(-1, f.Car.Gear);
    }

    /// <summary>
    /// Both directions share one set of checks: multiplying by steer turns a left-hand result
    /// positive, so a heading X of -0.5 with steer -1 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_car_its_way_and_the_front_wheels_show_it(float steer)
    {
        using var f = new TrackFixture();
        f.Drive(0.4f, 0f, steer);
        f.Run(3f);

        // Right (+1) turns clockwise seen from above: heading swings towards +X.
        var heading = f.CarRoot.Transform.Forward;
        Assert.True(heading.X * steer > 0.3f, $"heading {heading}");
        Assert.True(f.Position.X * steer > 1f, $"position {f.Position}");
        var front = f.Car.Wheels[0];
        Assert.True(front.SteerAngle * steer > 10f);
        // The axle is untouched by the wheel's spin; steered right it swings its outer end back (+Z).
        var axle = Vector3.Transform(Vector3.UnitX, front.Visual!.LocalRotation);
        Assert.True(axle.Z * steer > 0.1f, $"wheel axle along {axle}");
        // Wheel 0 is a front wheel and wheel 2 a rear one, which must not steer at all.
        Assert.Equal(0f, f.Car.Wheels[2].SteerAngle);
        Assert.True(f.CarRoot.Transform.Up.Y > 0.98f);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        var h = CarModels.Sedan.Handling;
        float slow = CarController.SteerLock(h, 0.3f, 2.7f, 9.81f);
        float town = CarController.SteerLock(h, 14f, 2.7f, 9.81f);
        float motorway = CarController.SteerLock(h, 35f, 2.7f, 9.81f);

        Assert.Equal(h.MaxSteerDegrees, slow, 0.5f);
        // Strictly smaller each time: a lock that had already reached its high-speed floor at 14
        // would give equal values at 14 and 35 and fail.
        Assert.True(town < slow && motorway < town, $"{slow} {town} {motorway}");
        Assert.True(motorway >= h.HighSpeedSteerDegrees);
    }

    [Fact]
    public void Full_lock_at_speed_stays_on_the_wheels_without_spinning()
    {
        using var f = new TrackFixture(CarModels.Sports);
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh >= 90f, 1500, "90 km/h");
        f.Drive(1f, 0f, 1f);
        // The worst values over the whole run are kept, because a car that tips or slides and then
        // recovers would look fine at the end.
        float minUp = 1f;
        float maxSlip = 0f;
        for (int i = 0; i < 250; i++)
        {
            f.Host.Step();
            minUp = MathF.Min(minUp, f.CarRoot.Transform.Up.Y);
            maxSlip = MathF.Max(maxSlip, f.Car.Wheels[2].SlipAngle);
        }
        // An up.y of 0.95 is a lean of about 18 degrees.
        Assert.True(minUp > 0.95f, $"rolled to up.y {minUp}");
        Assert.True(maxSlip < 35f, $"rear slid at {maxSlip} degrees");
        // Staying upright by scrubbing off nearly all speed does not count.
        Assert.True(f.Car.SpeedKmh > 40f);
    }

    [Fact]
    public void Handbrake_turn_slides_the_rear_out()
    {
        // Runs the same turn in a fresh world each time, with the throttle lifted and full right
        // lock, so the handbrake is the only difference between the two results.
        float RearSlip(bool handbrake)
        {
            using var f = new TrackFixture();
            f.Drive(1f, 0f, 0f);
            f.Host.RunUntil(() => f.Car.SpeedKmh >= 60f, 1500, "60 km/h");
            f.Drive(0f, 0f, 1f, handbrake);
            float max = 0f;
            for (int i = 0; i < 60; i++)
            {
                f.Host.Step();
                max = MathF.Max(max, f.Car.Wheels[2].SlipAngle);
            }
            return max;
        }

        float plain = RearSlip(false);
        float pulled = RearSlip(true);
        // Twice as much is not enough by itself: 3 degrees without and 7 with the handbrake would
        // pass the ratio but not the 12 degree minimum.
        Assert.True(pulled > plain * 2f && pulled > 12f, $"rear slip {plain} without, {pulled} with the handbrake");
    }

    [Fact]
    public void Ignores_every_driver_while_it_may_not_be_controlled()
    {
        using var f = new TrackFixture();
        f.Car.CanControl = false;
        f.Drive(1f, 0f, 1f);
        f.Run(2f);
        Assert.Equal(0f, f.Car.ThrottleInput);
        Assert.True(f.Car.SpeedKmh < 0.5f);

        // No new Drive call is made: the command given while control was off is still set and must
        // take effect as soon as the flag returns.
        f.Car.CanControl = true;
        f.Run(2f);
        Assert.Equal(1f, f.Car.ThrottleInput);
        Assert.True(f.Car.SpeedKmh > 10f);
    }

    [Fact]
    public void Climbs_the_ramp_and_lands_upright()
    {
        const float rampHeight = 1.4f;
        using var f = new TrackFixture(extra: e =>
        {
            var ramp = e.Create("Ramp");
            ramp.Transform.Position = new Vector3(0f, 0f, -20f);
            // A wedge of six corners, local to the ramp: it rises from ground level at world z -15
            // to 1.4 at z -25, about 8 degrees, and then drops off sheer.
            ramp.AddComponent<ConvexCollider>().Points =
            [
                new(-3f, 0f, 5f), new(3f, 0f, 5f), new(-3f, 0f, -5f), new(3f, 0f, -5f),
                new(-3f, rampHeight, -5f), new(3f, rampHeight, -5f),
            ];
        });
        f.Drive(0f, 0f, 0f);
        f.Run(1f);
        f.Drive(0.6f, 0f, 0f);
        float top = 0f;
        float minUp = 1f;
        for (int i = 0; i < 400; i++)
        {
            f.Host.Step();
            // The height has to be tracked during the run, since the car is back on the ground by
            // the end of it.
            top = MathF.Max(top, f.Position.Y);
            minUp = MathF.Min(minUp, f.CarRoot.Transform.Up.Y);
        }
        Assert.True(top > rampHeight * 0.8f, $"topped out at {top}");
        // Five metres past the ramp's far edge, so the car has driven over it and not stopped on
        // top.
        Assert.True(f.Position.Z < -30f, $"stuck at {f.Position}");
        Assert.True(minUp > 0.8f, $"tipped to up.y {minUp}");
        f.Drive(0f, 0f, 0f);
        f.Run(3f);
        Assert.True(f.CarRoot.Transform.Up.Y > 0.99f);
        Assert.Equal(4, f.Car.GroundedWheels);
    }

    [Fact]
    public void Same_inputs_give_a_bit_identical_pose()
    {
        (Vector3 Position, Quaternion Rotation, Vector3 Velocity) Run()
        {
            using var f = new TrackFixture(CarModels.Pickup, e =>
            {
                // Loose crates ahead of the car, centred at x -1, -0.3, 0.4 and 1.1. They are 1
                // wide but 0.7 apart, so they start out overlapping and the contacts between
                // bodies become part of what must repeat.
                for (int i = 0; i < 4; i++)
                {
                    var crate = e.Create($"Crate{i}");
                    crate.Transform.Position = new Vector3(-1f + i * 0.7f, 0.5f, -25f);
                    crate.AddComponent<BoxCollider>().Size = Vector3.One;
                    crate.AddComponent<Rigidbody>().Mass = 40f;
                }
            });
            // A new driver for each run, because its step counter must begin at zero for both to
            // get the same inputs.
            var script = new ScriptedDriver();
            f.Car.ExternalInput = script;
            f.Run(9f);
            return (f.Position, f.CarRoot.Transform.Rotation, f.Body.Velocity);
        }

        var a = Run();
        var b = Run();
        // Compares the tuples by exact value, without a tolerance: a difference in the last bit of
        // one component fails.
        Assert.Equal(a, b);
        // Two cars that never moved would be equal as well, so the distance is checked too.
        Assert.True(a.Position.Length() > 20f, "the car should have gone somewhere");
    }

    [Fact]
    public void Kinematic_switch_stops_the_car_in_place_and_dynamic_hands_it_back()
    {
        using var f = new TrackFixture();
        f.Drive(1f, 0f, 0f);
        f.Run(4f);
        f.Body.IsKinematic = true;
        // One step lets the switch take effect before the position is noted; from then on it may
        // not change at all.
        f.Host.Step();
        var held = f.Position;
        f.Run(2f);
        Assert.Equal(held, f.Position);
        Assert.Equal(0f, f.Car.SpeedKmh);

        f.Body.IsKinematic = false;
        f.Run(1f);
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
        // The full throttle from the start is still set, so the car pulls away by itself; one
        // second from rest bounds the speed it can have.
        Assert.True(f.Car.ForwardSpeed > 2f, "drives on once handed back");
        Assert.True(f.Car.ForwardSpeed < 20f, "starts from rest, not from the old speed");
    }

    [Fact]
    public void Flip_leaves_a_car_on_its_wheels_alone()
    {
        using var f = new TrackFixture();
        f.Drive(1f, 0f, 0f);
        f.Run(2f);
        float speed = f.Car.SpeedKmh;
        f.Car.Flip();
        f.Host.Step();
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
        // Taken one full-throttle step after the call, so a flip that reset the velocity would
        // show as a loss of speed.
        Assert.True(f.Car.SpeedKmh >= speed);
    }

    [Fact]
    public void Flip_puts_an_upturned_car_back_on_its_wheels()
    {
        using var f = new TrackFixture();
        f.CarRoot.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // Half a turn about the length axis puts the roof down, and the height of 1.5 lets the car
        // drop onto it.
        f.CarRoot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        f.Drive(0f, 0f, 0f);
        f.Run(3f);
        // Confirms the starting point: had the car righted itself, the checks after Flip would
        // prove nothing.
        Assert.True(f.CarRoot.Transform.Up.Y < -0.9f, "should lie on its roof");

        f.Car.Flip();
        f.Run(3f);
        Assert.True(f.CarRoot.Transform.Up.Y > 0.99f);
        Assert.Equal(4, f.Car.GroundedWheels);
    }

    [Fact]
    public void Wheels_push_back_on_a_loose_body_they_stand_on()
    {
        // Assigned by the callback that fills the fixture's world, so it is set before the checks
        // read it.
        Rigidbody raft = null!;
        using var f = new TrackFixture(extra: e =>
        {
            // A weightless raft held above the ground: only the car's wheels push it.
            var o = e.Create("Raft");
            o.Transform.Position = new Vector3(0f, 2f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.2f, 8f);
            raft = o.AddComponent<Rigidbody>();
            raft.Mass = 3000f;
            raft.UseGravity = false;
        });
        // The raft's top face is at 2.1, half its thickness above its centre, so the car starts 5
        // cm over it.
        f.CarRoot.Transform.Position = new Vector3(0f, 2.15f, 0f);
        f.Drive(0f, 0f, 0f);
        f.Run(0.3f);

        Assert.True(f.Car.GroundedWheels == 4 && f.Car.Wheels[0].Ground!.GameObject.Name == "Raft");
        Assert.True(raft.Velocity.Y < -0.5f, $"raft moves at {raft.Velocity}");
    }

    /// <summary>Throttle, a swerve each way, a brake: inputs that depend only on the step count.</summary>
    private sealed class ScriptedDriver : IDriverInput
    {
        /// <summary>
        /// Counts calls to ReadInput, so the script keeps to the simulation's steps only while the
        /// car reads its input once per step.
        /// </summary>
        private int _step;

        public DriverCommand ReadInput(CarController car)
        {
            int s = _step++;
            // The first matching arm wins, so each covers the steps from the previous limit on:
            // 100 to 199 swerves right, 200 to 299 left. From 380 on, the handbrake is pulled for
            // ten steps in forty, first at 400 to 409, as 380 % 40 is already 20.
            return s switch
            {
                < 100 => new DriverCommand(1f, 0f, 0f),
                < 200 => new DriverCommand(0.8f, 0f, 0.6f),
                < 300 => new DriverCommand(0.8f, 0f, -0.8f),
                < 380 => new DriverCommand(0f, 0.7f, 0.2f),
                _ => new DriverCommand(0.5f, 0f, 0f, Handbrake: s % 40 < 10),
            };
        }
    }
}

public class SteeringFeelTests
{
    /// <summary>The car at a speed on the devices' input, no key held.</summary>
    private static TrackFixture AtSpeed(float kmh)
    {
        var f = new TrackFixture();
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh >= kmh, 1500, $"{kmh} km/h");
        // Hands the car to the engine's keys and pad. This also ends the full throttle, so the car
        // coasts from here and kmh is only its speed at the start. The caller owns the fixture and
        // disposes of it.
        f.Car.ExternalInput = null;
        return f;
    }

    [Fact]
    public void A_short_key_tap_at_town_speed_is_a_nudge_not_a_swerve()
    {
        using var f = AtSpeed(44f);
        float x0 = f.Position.X;
        f.Engine.Input.SetKey(Key.D, true);
        f.Run(0.26f);
        f.Engine.Input.SetKey(Key.D, false);
        f.Run(1.5f);
        // Degrees off straight ahead, positive to the right: a forward of (0.1, 0, -0.995) gives
        // about 5.7.
        float heading = MathF.Atan2(f.CarRoot.Transform.Forward.X, -f.CarRoot.Transform.Forward.Z) * MathUtil.Rad2Deg;
        // The lower limits matter as well: a tap that did nothing would fail.
        Assert.InRange(heading, 1f, 10f);
        Assert.InRange(f.Position.X - x0, 0.1f, 2.5f);
    }

    /// <summary>
    /// The values are upper limits, not exact times: winding in may take longer the faster the car
    /// goes, while centring must get quicker.
    /// </summary>
    public static TheoryData<float, float, float> Ramps() => new()
    {
        // speed km/h, most seconds to reach full lock, most seconds to centre again
        { 0f, 0.2f, 0.3f },
        { 44f, 0.7f, 0.25f },
        { 100f, 1.1f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Held_keys_wind_in_more_slowly_at_speed_and_let_go_centre_back(float kmh, float windIn, float centre)
    {
        using var f = kmh > 0f ? AtSpeed(kmh) : new TrackFixture();
        // AtSpeed has done this already; the standing car from the plain fixture still needs it
        // before keys can steer.
        f.Car.ExternalInput = null;
        f.Engine.Input.SetKey(Key.A, true);
        f.Host.Step();
        // After a single step the steering has begun to move left but is at most half way.
        Assert.InRange(f.Car.SteerInput, -0.5f, -0.01f);
        // Starts after the step above, so the measured time is one step short of the whole
        // wind-in.
        int frames = f.Host.RunUntil(() => f.Car.SteerInput <= -1f, 200, "full lock");
        Assert.True(frames * TrackFixture.Step <= windIn, $"full lock after {frames * TrackFixture.Step} s");
        if (kmh >= 44f)
        {
            // Not a switch: at speed it takes a good part of a second.
            Assert.True(frames * TrackFixture.Step >= 0.3f, $"full lock after only {frames * TrackFixture.Step} s");
        }

        f.Engine.Input.SetKey(Key.A, false);
        // Waits for exactly zero: centring has to land on the middle, not swing past it or hover
        // near it.
        frames = f.Host.RunUntil(() => f.Car.SteerInput == 0f, 200, "centre");
        Assert.True(frames * TrackFixture.Step <= centre, $"centred after {frames * TrackFixture.Step} s");
    }

    [Fact]
    public void A_gamepad_stick_steers_as_it_is_and_the_other_key_first_returns_through_centre()
    {
        using var f = AtSpeed(30f);
        f.Engine.Input.SetPadAxis(PadAxis.LeftStickX, 0.6f);
        f.Host.Step();
        // Exact equality after one step: the stick's value is taken over without the ramp that
        // keys get, also when it changes sides or returns to zero below.
        Assert.Equal(0.6f, f.Car.SteerInput);
        f.Engine.Input.SetPadAxis(PadAxis.LeftStickX, -0.3f);
        f.Host.Step();
        Assert.Equal(-0.3f, f.Car.SteerInput);
        f.Engine.Input.SetPadAxis(PadAxis.LeftStickX, 0f);
        f.Host.Step();
        Assert.Equal(0f, f.Car.SteerInput);

        // Right held to full lock, then left: it swings back through the centre, not in one step.
        f.Engine.Input.SetKey(Key.D, true);
        f.Host.RunUntil(() => f.Car.SteerInput >= 1f, 200, "full right");
        // Both key changes fall between two steps, so the car goes from right held to left held
        // without a step where neither is down.
        f.Engine.Input.SetKey(Key.D, false);
        f.Engine.Input.SetKey(Key.A, true);
        f.Host.Step();
        // Still well to the right after one step, yet already on its way back; a direct jump to
        // the left would be negative.
        Assert.InRange(f.Car.SteerInput, 0.5f, 0.99f);
        f.Host.RunUntil(() => f.Car.SteerInput <= -1f, 200, "full left");
    }
}
