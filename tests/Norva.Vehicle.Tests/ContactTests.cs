/*
 * Checks which contact events a car raises against trigger zones and solid walls. Zones carry a
 * Recorder that notes each trigger callback in order, and walls are watched through the car's
 * CollisionStarted event. Each test places its obstacle ahead on -Z, drives until a position or a
 * hit is reached, and then examines the recorded list. The last class goes further and checks that
 * a car jammed in a corner can reverse out.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

public class ContactTests
{
    [Fact]
    public void Each_wheel_enters_stays_in_and_leaves_a_zone_by_name_and_tag()
    {
        Recorder zone = null!;
        using var f = new TrackFixture(extra: e =>
        {
            var o = e.Create("Zone");
            o.Transform.Position = new Vector3(0f, 1f, -20f);
            var box = o.AddComponent<BoxCollider>();
            // Centred at z = -20 and 3 m deep, the zone reaches from -18.5 to -21.5, and from the
            // ground up to 2 m.
            box.Size = new Vector3(6f, 2f, 3f);
            box.IsTrigger = true;
            zone = o.AddComponent<Recorder>();
        });
        f.Drive(0.5f, 0f, 0f);
        // More than 10 m past the far edge, so the rear wheels have left too and their exit events
        // are in the list.
        f.Host.RunUntil(() => f.Position.Z < -32f, 1000, "past the zone");

        string[] wheels = ["FL", "FR", "RL", "RR"];
        foreach (var name in wheels)
        {
            var events = zone.Events.Where(x => x.Name == name).ToList();
            Assert.Equal("Wheel" + name, events[0].Tag);
            Assert.Equal("enter", events[0].Kind);
            Assert.Equal("exit", events[^1].Kind);
            Assert.Equal(1, events.Count(x => x.Kind == "enter"));
            Assert.Equal(1, events.Count(x => x.Kind == "exit"));
            Assert.True(events.Count(x => x.Kind == "stay") > 3, $"{name} stayed {events.Count(x => x.Kind == "stay")} steps");
        }
        // Compares places in the shared list, which is in order of arrival. The loop above has
        // already shown that each wheel has an enter event, so the index is not -1.
        int Enter(string name) => zone.Events.FindIndex(x => x.Name == name && x.Kind == "enter");
        Assert.True(Enter("FL") < Enter("RL") && Enter("FR") < Enter("RR"), "front wheels cross first");
        Assert.Contains(zone.Events, x => x.Kind == "enter" && x.Tag == "body");
        Assert.Contains(zone.Events, x => x.Kind == "enter" && x.Tag == "bus");
    }

    [Fact]
    public void The_car_root_hears_its_wheels_enter_a_zone()
    {
        Recorder root = null!;
        using var f = new TrackFixture(extra: e =>
        {
            var o = e.Create("Zone");
            o.Transform.Position = new Vector3(0f, 1f, -10f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 2f, 2f);
            box.IsTrigger = true;
        });
        // Sits on the root, while the colliders that enter belong to its children: events must
        // reach the object that holds the rigidbody.
        root = f.CarRoot.AddComponent<Recorder>();
        f.Drive(0.5f, 0f, 0f);
        f.Host.RunUntil(() => f.Position.Z < -16f, 1000, "past the zone");

        Assert.Contains(root.Events, x => x.Kind == "enter" && x.Name == "Zone");
    }

    [Fact]
    public void Hitting_a_wall_raises_one_collision_start_naming_the_wall_tag()
    {
        using var f = new TrackFixture(extra: e =>
            TrackFixture.StaticBox(e, "Barrier", new Vector3(0f, 1f, -25f), new Vector3(10f, 2f, 1f), "hardle"));
        var hits = new List<Collision>();
        // Subscribed before the car settles, so contacts made while it merely stands are caught as
        // well and must not include the barrier.
        f.Car.CollisionStarted += hits.Add;
        f.Drive(0f, 0f, 0f);
        f.Run(0.5f);
        Assert.DoesNotContain(hits, h => h.GameObject.Tag == "hardle");

        f.Drive(0.6f, 0f, 0f);
        f.Host.RunUntil(() => hits.Any(h => h.GameObject.Tag == "hardle"), 1000, "a hit on the barrier");
        // Pressing on against the wall is the same contact, not new hits.
        f.Run(2f);
        var barrier = hits.Where(h => h.GameObject.Name == "Barrier").ToList();
        Assert.Single(barrier);
        // The collision's GameObject is the thing that was hit, while its Collider is the car's
        // own part that touched it.
        Assert.Equal("body", barrier[0].Collider.GameObject.Tag);
        Assert.True(f.Position.Z > -25f, "the wall stops the car");

        // Backing off and hitting it again is a new hit.
        f.Drive(0f, 1f, 0f);
        f.Run(2f);
        // Read before the second run, which moves the car forward again; it shows that the contact
        // really was broken.
        float backedTo = f.Position.Z;
        f.Drive(1f, 0f, 0f);
        f.Run(5f);
        Assert.True(backedTo > -20f, $"backed off only to {backedTo}");
        // The list still holds the first hit, so the second one makes two.
        Assert.Equal(2, hits.Count(h => h.GameObject.Name == "Barrier"));
    }

    [Fact]
    public void Wheel_rays_ignore_trigger_volumes()
    {
        using var f = new TrackFixture(extra: e =>
        {
            var o = e.Create("Zone");
            // Left at the origin, the box surrounds the car's starting place and its top is at y =
            // 1. If the wheel rays hit it the car would not rest at ground height.
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 2f, 6f);
            box.IsTrigger = true;
        });
        f.Drive(0f, 0f, 0f);
        f.Run(2f);
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
        Assert.All(f.Car.Wheels, w => Assert.Equal("Ground", w.Ground!.GameObject.Name));
    }

    /// <summary>
    /// Keeps the name and tag as strings read at the moment of the callback.
    /// </summary>
    internal sealed record Event(string Kind, string Name, string Tag);

    internal sealed class Recorder : Component
    {
        public List<Event> Events { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Events.Add(new("enter", other.GameObject.Name, other.GameObject.Tag));

        protected override void OnTriggerStay(Collider other) => Events.Add(new("stay", other.GameObject.Name, other.GameObject.Tag));

        protected override void OnTriggerExit(Collider other) => Events.Add(new("exit", other.GameObject.Name, other.GameObject.Tag));
    }
}

/// <summary>
/// Drives the car into the corner hard enough to wedge it, then requires reverse to free it with
/// the steering still turned.
/// </summary>
public class WallEscapeTests
{
    [Theory]
    [InlineData("sedan", 30f)]
    [InlineData("van", 10f)]
    [InlineData("hatchback", 30f)]
    public void A_car_wedged_into_an_inside_corner_with_the_wheel_on_lock_backs_out(string id, float kmh)
    {
        // Two blocks meeting in an inside corner at (0, -30); the car runs its nose into it.
        using var f = new TrackFixture(CarModels.Find(id), e =>
        {
            // East has its side face at x = 0 and North its front face at z = -30, so the faces
            // meet in the corner at (0, -30).
            TrackFixture.StaticBox(e, "East", new Vector3(6f, 5f, -30f), new Vector3(12f, 10f, 12f));
            TrackFixture.StaticBox(e, "North", new Vector3(-6f, 5f, -36f), new Vector3(12f, 10f, 12f));
        });
        var heading = MathUtil.FromEulerDegrees(0f, -30f, 0f);
        f.CarRoot.Transform.Rotation = heading;
        // Starts 40 m back along the heading from a point 0.3 m beside the corner, so that driving
        // straight on leads the nose into it.
        f.CarRoot.Transform.Position = new Vector3(0.3f, 0f, -30f) - Vector3.Transform(-Vector3.UnitZ, heading) * 40f;
        bool hit = false;
        f.Car.CollisionStarted += c => hit |= c.GameObject.Name is "East" or "North";
        f.Drive(1f, 0f, 0f);
        // Also ends on a hit, since a slow car may reach the corner before the wanted speed.
        f.Host.RunUntil(() => f.Car.SpeedKmh >= kmh || hit, 1500, "speed");
        f.Drive(0.3f, 0f, 0f);
        f.Host.RunUntil(() => hit, 1500, "the corner");
        // Pushing on with the wheel turned away, then reverse with the wheel still on lock.
        f.Drive(1f, 0f, -1f);
        f.Run(2f);
        // Reference point for how far reverse gets the car out.
        var wedged = f.Position;
        f.Drive(0f, 1f, -1f);
        f.Run(3f);

        Assert.Equal(-1, f.Car.Gear);
        Assert.True(Vector3.Distance(f.Position, wedged) > 3f, $"backed only {Vector3.Distance(f.Position, wedged)} m out of the corner");
        Assert.True(f.CarRoot.Transform.Up.Y > 0.95f);
    }
}
