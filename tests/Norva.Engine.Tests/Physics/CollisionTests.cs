/*
 * Checks which collision starts are reported, to whom and how often. Each test builds a small
 * scene with PhysicsKit, attaches listeners that record their events, runs a fixed number of steps
 * and compares the record. A start is expected once per touch, also while bodies rest, slide or
 * switch to kinematic and back, and listeners on both objects hear it from their own side.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Hitting_a_wall_reports_one_collision_start_on_both_sides_with_the_other_object()
    {
        using var host = PhysicsKit.Host();
        Recorder box = null!, wall = null!;
        host.BuildScene(e =>
        {
            // The wall's near face is at x = 1.5, so a crate of half width 0.5 stops at x = 1. At
            // 5 m/s it gets there in 0.2 s, about 10 of the 60 steps, and the rest are spent in
            // contact.
            var wallGo = PhysicsKit.StaticBox(e, "Wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
            wallGo.Tag = "Wall";
            wall = wallGo.Listen();
            var boxGo = PhysicsKit.DynamicBox(e, "Crate", Vector3.Zero, new Vector3(1), gravity: false);
            boxGo.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
            box = boxGo.Listen();
        });

        host.Step(60);

        // Resting against the wall afterwards is no new start.
        var hit = Assert.Single(box.Collisions);
        Assert.Equal("Wall", hit.GameObject.Tag);
        Assert.Equal("Crate", hit.Collider.GameObject.Name);
        // The wall is static, so there is no body to report.
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.Normal.X < -0.9f, $"normal points from the wall to the crate: {hit.Normal}");
        Assert.InRange(hit.Point.X, 1.3f, 1.7f);
        // The relative velocity is the listener's own minus the other's: 5 - 0 for the crate and 0
        // - 5 for the wall. The normal is mirrored in the same way and points toward the listener.
        Assert.InRange(hit.RelativeVelocity.X, 4f, 6f);

        var back = Assert.Single(wall.Collisions);
        Assert.Equal("Crate", back.GameObject.Name);
        Assert.True(back.Normal.X > 0.9f);
        Assert.InRange(back.RelativeVelocity.X, -6f, -4f);
        Assert.True(host.Engine.Find("Crate")!.Transform.Position.X < 1.1f, "the wall stopped the crate");
    }

    [Fact]
    public void A_body_hears_what_its_child_colliders_touch_and_a_disabled_listener_does_not()
    {
        using var host = PhysicsKit.Host();
        Recorder root = null!, wheel = null!, muted = null!;
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var car = e.Create("Car");
            car.Transform.Position = new Vector3(0, 2, 0);
            // The car has a body but no collider of its own, so whatever it hears must come up
            // from the wheel.
            car.AddComponent<Rigidbody>().Mass = 800f;
            root = car.Listen();
            muted = car.Listen();
            muted.Enabled = false;
            var w = e.Create("Wheel", car);
            w.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            w.AddComponent<SphereCollider>().Radius = 0.4f;
            wheel = w.Listen();
        });

        host.RunFor(2f);

        Assert.Equal(["hit Ground"], wheel.Events);
        Assert.Equal(["hit Ground"], root.Events);
        Assert.Empty(muted.Events);
        // The collision names the child whose collider touched, even when it is heard on the car.
        Assert.Equal("Wheel", root.Collisions[0].Collider.GameObject.Name);
        // The sphere of 0.4 m rests on the ground with the body 0.5 m above it.
        Assert.InRange(host.Engine.Find("Car")!.Transform.Position.Y, 0.85f, 0.95f);
    }

    [Theory]
    [InlineData(10f, -2f)]
    [InlineData(20f, -1f)]
    public void A_glancing_hit_that_slides_along_a_wall_is_reported_once(float along, float into)
    {
        using var host = PhysicsKit.Host();
        Recorder crate = null!;
        host.BuildScene(e =>
        {
            // The wall's face is at z = 0.5 and the crate's side starts at 0.7, so the 0.2 gap
            // closes within 0.1 or 0.2 s. At 20 m/s for 1 s the crate reaches at most x = 10, well
            // short of the wall's end at 20, so contact is not lost by running off it.
            PhysicsKit.StaticBox(e, "Wall", Vector3.Zero, new Vector3(40, 4, 1));
            var go = PhysicsKit.DynamicBox(e, "Crate", new Vector3(-10, 0, 1.2f), new Vector3(1), gravity: false);
            go.GetComponent<Rigidbody>()!.Velocity = new Vector3(along, 0, into);
            crate = go.Listen();
        });

        host.Step(50);

        Assert.Equal(["hit Wall"], crate.Events);
    }

    [Fact]
    public void Switching_a_resting_body_to_kinematic_and_back_is_no_new_hit()
    {
        using var host = PhysicsKit.Host();
        Recorder crate = null!;
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            crate = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 0.6f, 0), new Vector3(1)).Listen();
        });
        host.Step(30);
        // The first landing is the one hit allowed, and it has to be recorded before the switches
        // begin.
        Assert.Equal(["hit Ground"], crate.Events);
        var rb = crate.GetComponent<Rigidbody>()!;

        rb.IsKinematic = true;
        host.Step(5);
        rb.IsKinematic = false;
        host.Step(5);
        // Resizing the collider while it rests must not count as a new touch either.
        crate.GetComponent<BoxCollider>()!.Size = new Vector3(1.01f);
        host.Step(5);

        Assert.Equal(["hit Ground"], crate.Events);
    }

    [Fact]
    public void A_collision_callback_that_throws_is_logged_and_the_next_listener_still_hears_the_hit()
    {
        using var host = PhysicsKit.Host();
        Recorder after = null!;
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
            var crate = PhysicsKit.DynamicBox(e, "Crate", Vector3.Zero, new Vector3(1), gravity: false);
            crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
            // Added before the recorder, so the exception comes while a later listener on the same
            // object is still waiting for the hit.
            crate.AddComponent<ThrowsOnHit>();
            after = crate.Listen();
        });

        host.Step(30);

        Assert.Equal(["hit Wall"], after.Events);
        // The log has to name the callback as well as the exception's type and message, so the
        // failure can be traced.
        Assert.Contains(host.Engine.Log.LinesSince(0), l => l.Contains("OnCollisionEnter of", StringComparison.Ordinal)
            && l.Contains("InvalidOperationException: dented", StringComparison.Ordinal));
    }

    private sealed class ThrowsOnHit : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("dented");
    }
}
