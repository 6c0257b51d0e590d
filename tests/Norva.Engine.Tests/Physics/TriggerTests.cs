/*
 * Tests when trigger callbacks arrive, to whom and in what order. Each test builds a scene with
 * Recorders attached, steps the host a known number of times and compares the recorded events with
 * the expected list. The pattern throughout is one enter on the first overlapping step, a stay on
 * each later one, and an exit on the step that finds the overlap gone. Step counts are therefore
 * part of the expectations: changing one changes the number of stays.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Box_dragged_through_a_trigger_reports_enter_stays_exit_to_its_object_and_body()
    {
        using var host = PhysicsKit.Host();
        Recorder gate = null!, car = null!, wheel = null!;
        host.BuildScene(e =>
        {
            gate = PhysicsKit.StaticBox(e, "Gate", Vector3.Zero, new Vector3(1, 2, 2), trigger: true).Listen();
            // The car has the body but no collider, and the wheel has the collider but no body, so
            // this shows that both the collider's object and the body's object are told.
            var carGo = e.Create("Car");
            carGo.Transform.Position = new Vector3(-3, 0, 0);
            var rb = carGo.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(5, 0, 0);
            car = carGo.Listen();
            var wheelGo = e.Create("Wheel", carGo);
            wheelGo.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            wheel = wheelGo.Listen();
        });

        // 60 steps of 0.1 m carry the car from -3 to about 3, well past the point at 0.75 where
        // the overlap ends.
        host.Step(60);

        // 0.1 m a step; overlap while the centres are within 0.75 m: about 15 steps.
        foreach (var r in new[] { wheel, car })
        {
            var folded = r.Folded();
            Assert.Equal(3, folded.Count);
            Assert.Equal("enter Gate", folded[0]);
            // The overlap is 1.5 m long, so about 15 steps, the first of which is the enter. The
            // range leaves room for rounding at both edges.
            Assert.Matches(@"^stay Gate x1[3-5]$", folded[1]);
            Assert.Equal("exit Gate", folded[2]);
            Assert.True(r.Steps[1] == r.Steps[0] + 1, "stays start on the step after enter");
            // No step number occurs twice, so a listener gets at most one event a step from this
            // single pair.
            Assert.Equal(r.Steps.Count, r.Steps.Distinct().Count());
        }
        Assert.Equal(wheel.Events, car.Events);
        // The gate is told of the collider it met, so it hears Wheel and not Car.
        var g = gate.Folded();
        Assert.Equal("enter Wheel", g[0]);
        Assert.Equal("exit Wheel", g[^1]);
        Assert.True(host.Engine.Find("Car")!.Transform.Position.X > 2.5f, "the body kept going: a trigger never pushes");
    }

    [Fact]
    public void Trigger_that_switches_itself_off_in_its_callback_is_not_heard_again()
    {
        using var host = PhysicsKit.Host();
        Recorder a = null!, b = null!, gate = null!;
        host.BuildScene(e =>
        {
            // Created before the gate, so each pair is heard first on the ball's side.
            a = PhysicsKit.DynamicBox(e, "A", new Vector3(-0.2f, 0, 0), new Vector3(0.2f), gravity: false).Listen();
            b = PhysicsKit.DynamicBox(e, "B", new Vector3(0.2f, 0, 0), new Vector3(0.2f), gravity: false).Listen();
            var gateGo = PhysicsKit.StaticBox(e, "Gate", Vector3.Zero, new Vector3(2), trigger: true);
            gate = gateGo.Listen();
            // Runs inside the callback, after the recorder has noted the event. It takes effect
            // within the same step: the pair with B comes later in the order and is dropped.
            gate.OnTrigger = (what, _) => gateGo.GetComponent<BoxCollider>()!.Enabled = false;
        });

        host.Step(5);

        // A collider switched off hears nothing more, not even the exit of what it had met.
        Assert.Equal(["enter A"], gate.Events);
        // A heard the gate arrive, so it hears it leave; B never met it.
        Assert.Equal(["enter Gate", "exit Gate"], a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void Switching_a_collider_off_inside_a_trigger_gives_exit_and_switching_on_enters_again()
    {
        using var host = PhysicsKit.Host();
        Recorder zone = null!;
        GameObject ball = null!;
        host.BuildScene(e =>
        {
            zone = PhysicsKit.StaticBox(e, "Zone", Vector3.Zero, new Vector3(4), trigger: true).Listen();
            ball = PhysicsKit.DynamicBox(e, "Ball", Vector3.Zero, new Vector3(0.5f), gravity: false);
        });
        // Three steps with the ball inside from the start: one enter and two stays.
        host.Step(3);
        var collider = ball.GetComponent<BoxCollider>()!;

        collider.Enabled = false;
        // Switching off does not report by itself; the exit comes with the next step.
        host.Step(1);
        Assert.Equal(["enter Ball", "stay Ball x2", "exit Ball"], zone.Folded());

        // Two steps with the collider off add nothing to the list. The two after it is switched on
        // give a new enter and one stay.
        host.Step(2);
        collider.Enabled = true;
        host.Step(2);
        Assert.Equal(["enter Ball", "stay Ball x2", "exit Ball", "enter Ball", "stay Ball"], zone.Folded());

        host.Engine.Destroy(ball);
        // Destroying works like switching off: the exit arrives on the next step, and the
        // destroyed object's name can still be read in it.
        host.Step(1);
        Assert.Equal("exit Ball", zone.Events[^1]);
    }

    [Fact]
    public void Kinematic_and_static_pairs_follow_the_usual_rules()
    {
        using var host = PhysicsKit.Host();
        Recorder zone = null!, wall = null!;
        GameObject lift = null!;
        host.BuildScene(e =>
        {
            zone = PhysicsKit.StaticBox(e, "Zone", Vector3.Zero, new Vector3(2), trigger: true).Listen();
            // A static solid inside a static trigger: nothing can move, nothing is reported.
            wall = PhysicsKit.StaticBox(e, "Wall", Vector3.Zero, new Vector3(0.5f)).Listen();
            lift = PhysicsKit.DynamicBox(e, "Lift", new Vector3(0, 5, 0), new Vector3(0.5f));
            // Without this the lift would be subject to gravity and leave its place at y = 5,
            // outside the zone, where it has to wait.
            lift.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        host.Step(3);
        Assert.Empty(zone.Events);

        // A kinematic body moved into the zone by code is heard.
        lift.Transform.Position = new Vector3(0.6f, 0, 0);
        // At x = 0.6 the lift spans 0.35 to 0.85: inside the zone, which ends at 1, but clear of
        // the wall, which ends at 0.25. The wall's list can therefore stay empty.
        host.Step(2);
        Assert.Equal(["enter Lift", "stay Lift"], zone.Folded());
        Assert.Empty(wall.Events);
    }

    [Fact]
    public void Callbacks_of_one_step_come_in_creation_order_of_the_colliders()
    {
        using var host = PhysicsKit.Host();
        var heard = new List<string>();
        host.BuildScene(e =>
        {
            // Names and places shuffled against creation order, which alone decides.
            foreach (var (name, x) in new[] { ("C", 0.6f), ("A", -0.6f), ("B", 0f) })
            {
                // Boxes 0.3 wide and 0.6 apart do not touch one another, so the events come purely
                // from the zones, which reach 1.5 each way.
                var ball = PhysicsKit.DynamicBox(e, name, new Vector3(x, 0, 0), new Vector3(0.3f), gravity: false);
                ball.Listen().OnTrigger = (what, other) => heard.Add($"{name} {what} {other.GameObject.Name}");
            }
            foreach (var zone in new[] { "Z2", "Z1" })
            {
                PhysicsKit.StaticBox(e, zone, Vector3.Zero, new Vector3(3), trigger: true)
                    .Listen().OnTrigger = (what, other) => heard.Add($"{zone} {what} {other.GameObject.Name}");
            }
        });

        host.Step(1);

        // Pairs are sorted by the ball's creation, then by the zone's, and within a pair the
        // collider created first hears first. Three balls and two zones make six pairs and twelve
        // calls.
        Assert.Equal(
            ["C enter Z2", "Z2 enter C", "C enter Z1", "Z1 enter C",
             "A enter Z2", "Z2 enter A", "A enter Z1", "Z1 enter A",
             "B enter Z2", "Z2 enter B", "B enter Z1", "Z1 enter B"],
            heard);
    }

    [Fact]
    public void A_trigger_riding_at_an_offset_on_a_turned_body_meets_what_lies_there()
    {
        using var host = PhysicsKit.Host();
        Recorder pickup = null!;
        host.BuildScene(e =>
        {
            // Turned a quarter left, the body's forward (-Z) points along world -X.
            var car = e.Create("Car");
            car.Transform.Position = new Vector3(0, 0, -5);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var rb = car.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0, 0, 5);
            var p = e.Create("Pickup", car);
            // The quarter turn takes the local offset (0, 0, -3) to (-3, 0, 0) in the world, so
            // the box travels along x = -3 and meets Post. Leaving out the rotation or the offset
            // would bring it to Centre, and turning the wrong way to Mirror.
            p.Transform.LocalPosition = new Vector3(0, 0, -3);
            var box = p.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f);
            pickup = p.Listen();
            foreach (var (name, x) in new[] { ("Post", -3f), ("Centre", 0f), ("Mirror", 3f) })
            {
                PhysicsKit.StaticBox(e, name, new Vector3(x, 0, 0), new Vector3(0.5f));
            }
        });

        // At 0.1 m a step the car goes from z = -5 to about 5, which takes the pickup right
        // through the posts' line at z = 0.
        host.Step(100);

        Assert.Equal(["enter Post", "exit Post"], pickup.Events.Where(x => !x.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stays_reach_a_listener_that_inherits_its_override_and_one_added_mid_overlap()
    {
        using var host = PhysicsKit.Host();
        GameObject crate = null!;
        InheritedStay inherited = null!;
        host.BuildScene(e =>
        {
            var zone = PhysicsKit.StaticBox(e, "Zone", Vector3.Zero, new Vector3(4), trigger: true);
            inherited = zone.AddComponent<InheritedStay>();
            crate = PhysicsKit.DynamicBox(e, "Crate", Vector3.Zero, new Vector3(1), gravity: false);
        });

        host.Step(3);
        // Added after three steps, when the enter has already gone out, so this recorder starts
        // with stays and gets no late enter.
        var late = crate.Listen();
        host.Step(4);

        // Seven steps less the one that gave the enter.
        Assert.Equal(6, inherited.Stays);
        Assert.Equal(["stay Zone", "stay Zone", "stay Zone", "stay Zone"], late.Events);
    }

    /// <summary>
    /// Holds the override that InheritedStay leaves to its base; a lookup limited to methods
    /// declared on the listener's own type would miss it and count 0.
    /// </summary>
    private class StayCounter : Component
    {
        public int Stays { get; private set; }

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>Overrides nothing itself: its stays come through the base class.</summary>
    private sealed class InheritedStay : StayCounter;
}
