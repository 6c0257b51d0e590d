/*
 * Runs real physics steps on a headless host to check how game objects and their bodies stay in
 * step. PhysicsKit builds the boxes inside BuildScene, the host advances frames, and the results
 * are read from transforms, rigidbodies, raycasts and recorded events. Poses flow both ways:
 * simulation moves the transforms of dynamic bodies, while code that moves, scales, reparents or
 * deactivates an object must carry over to its body. Some changes are made from inside callbacks
 * and sub-step hooks, where the moment they take effect matters.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Dynamic_bodies_fall_and_come_to_rest_on_boxes_and_meshes()
    {
        using var host = PhysicsKit.Host();
        GameObject onBox = null!, onMesh = null!;
        host.BuildScene(e =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at y = 0 and a crate of size
            // 1 rests with its centre at 0.5.
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var terrain = e.Create("Terrain");
            terrain.Transform.Position = new Vector3(20, 0, 0);
            // Counter-clockwise seen from above: the top face is the one that collides.
            terrain.AddComponent<MeshCollider>().SetMesh(
                [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
                [0, 1, 2, 0, 2, 3]);
            onBox = PhysicsKit.DynamicBox(e, "OnBox", new Vector3(0.3f, 3, 0.2f), new Vector3(1));
            onMesh = PhysicsKit.DynamicBox(e, "OnMesh", new Vector3(20.3f, 3, 0.2f), new Vector3(1));
        });

        // A fall of 2.5 m takes about 0.7 s, which leaves over 2 s to settle before the speed is
        // checked.
        host.RunFor(3f);

        foreach (var go in new[] { onBox, onMesh })
        {
            Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
            Assert.True(go.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        }
    }

    [Fact]
    public void Kinematic_switch_stops_a_body_in_place_and_dynamic_hands_it_back_at_rest()
    {
        using var host = PhysicsKit.Host();
        GameObject go = null!;
        host.BuildScene(e => go = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 50, 0), new Vector3(1)));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 0, 0);
        host.Step(10);
        // Makes sure the crate is really falling, so that the zero velocity after the switch
        // proves something.
        Assert.True(rb.Velocity.Y < -1f);

        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        var held = go.Transform.Position;
        // A velocity given to a kinematic body must neither move it nor be there afterwards. The
        // position is compared exactly, because even a tiny drift would mean the body was still
        // being simulated.
        rb.Velocity = new Vector3(0, -10, 0);
        host.Step(20);
        Assert.Equal(held, go.Transform.Position);
        Assert.Equal(held, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // Moved by code while kinematic: the body goes there.
        go.Transform.Position = new Vector3(5, 40, 0);
        // One step hands the pose set on the transform over to the body.
        host.Step(1);
        Assert.Equal(new Vector3(5, 40, 0), rb.Position);

        rb.IsKinematic = false;
        // At 0.02 s a step and 9.81 m/s² of gravity, 9 steps give a speed of about 1.77 and 10
        // steps about 1.96, which the range below just encloses.
        host.Step(10);
        // From rest, not from the speed it had: 9 to 10 steps of gravity (Jitter skips one on the switch).
        Assert.InRange(rb.Velocity.Y, -1.97f, -1.76f);
        // The sideways 3 m/s from before the switch must not come back.
        Assert.Equal(0f, rb.Velocity.X, 3);
        Assert.True(go.Transform.Position.Y < 40f);
    }

    [Fact]
    public void Code_moving_static_and_dynamic_objects_moves_their_bodies()
    {
        using var host = PhysicsKit.Host();
        GameObject wall = null!, crate = null!;
        host.BuildScene(e =>
        {
            var parent = e.Create("Parent");
            parent.Transform.Position = new Vector3(0, 0, -10);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // The parent's local +X points along world -Z after the turn: the wall sits at z = -12.
            wall = PhysicsKit.StaticBox(e, "Wall", Vector3.Zero, new Vector3(1), parent: parent);
            wall.Transform.LocalPosition = new Vector3(2, 0, 0);
            crate = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 10, 0), new Vector3(1), gravity: false);
        });
        host.Step(1);
        var physics = host.Engine.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        // The wall is 1 thick and centred at z = -12, so its near face is 11.5 from the origin.
        Assert.Equal(11.5f, hit.Distance, 3);

        // No step runs between this move and the raycast, so the query itself has to see the new
        // pose of a static collider. The face is now at 5 - 0.5 = 4.5.
        wall.Transform.Position = new Vector3(0, 0, -5);
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // The parent's turn lays the wall's local X along world Z, so scaling X by 3 makes it 3
        // deep along the ray and brings the face to 5 - 1.5 = 3.5.
        wall.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        crate.Transform.Position = new Vector3(0, 0, 3);
        host.Step(1);
        Assert.Equal(3f, crate.GetComponent<Rigidbody>()!.Position.Z, 4);
        // Gravity is off and the crate has no velocity, so one step must leave it where code put
        // it, not pull it back to the body's old pose.
        Assert.Equal(3f, crate.Transform.Position.Z, 4);
    }

    [Fact]
    public void Deactivating_a_body_in_a_callback_removes_it_and_reactivating_brings_it_back()
    {
        using var host = PhysicsKit.Host();
        Recorder pit = null!;
        GameObject crate = null!;
        host.BuildScene(e =>
        {
            pit = PhysicsKit.StaticBox(e, "Pit", new Vector3(0, -2, 0), new Vector3(4, 1, 4), trigger: true).Listen();
            pit.OnTrigger = (what, other) =>
            {
                if (what == "enter")
                {
                    // This runs during the trigger callback, so the body is taken out while the
                    // engine is still reporting contacts.
                    other.AttachedRigidbody!.GameObject.SetActive(false);
                }
            };
            crate = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 0, 0), new Vector3(1));
            crate.Listen();
        });
        var physics = host.Engine.Physics;

        host.RunUntil(() => !crate.ActiveSelf, 200, "crate dropped into the pit");
        // Only the crate has a rigidbody. The pit is a static collider and does not add to the
        // count.
        Assert.Equal(0, physics.BodyCount);
        var frozen = crate.Transform.Position;
        host.Step(10);
        Assert.Equal(frozen, crate.Transform.Position);
        // The ray is 5 long and ends at the crate's centre, so it would meet the crate's top after
        // 4.5 if the collider were still there, and it stops short of the pit.
        Assert.False(physics.Raycast(frozen + new Vector3(0, 5, 0), -Vector3.UnitY, 5f, out _));
        // Deactivation counts as leaving, so the pit gets an exit to match its enter. The crate,
        // switched off in the pit's handler, hears neither.
        Assert.Equal(["enter Crate", "exit Crate"], pit.Events);
        Assert.Empty(crate.GetComponent<Recorder>()!.Events);

        crate.Transform.Position = new Vector3(0, 10, 0);
        crate.SetActive(true);
        // The body is back after one step and starts from the pose set while the object was
        // inactive, already falling.
        host.Step(1);
        Assert.Equal(1, physics.BodyCount);
        Assert.True(crate.Transform.Position.Y < 10f);
        Assert.True(physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30f, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
    }

    [Fact]
    public void Sub_step_hook_applies_impulses_at_once_and_may_switch_bodies_off_safely()
    {
        using var host = PhysicsKit.Host();
        GameObject a = null!, b = null!, c = null!;
        host.BuildScene(e =>
        {
            // With a mass of 2, an impulse of 1 adds 0.5 m/s, which is where the factor in the
            // velocity check comes from.
            a = PhysicsKit.DynamicBox(e, "A", Vector3.Zero, new Vector3(1), gravity: false, mass: 2f);
            b = PhysicsKit.DynamicBox(e, "B", new Vector3(0, 0, 10), new Vector3(1), gravity: false);
            c = PhysicsKit.DynamicBox(e, "C", new Vector3(0, 0, -10), new Vector3(1));
        });
        var stopper = c.GetComponent<Rigidbody>()!;
        var rb = a.GetComponent<Rigidbody>()!;
        var physics = host.Engine.Physics;
        int calls = 0;
        bool stepping = true;
        physics.PreSubStep += dt =>
        {
            calls++;
            // The &= keeps a single false for good, so one call made outside a step fails the
            // test.
            stepping &= physics.IsStepping;
            rb.ApplyImpulse(new Vector3(1, 0, 0));
            // An upward push applied 1 m to the +X side gives a torque of X cross Y, that is +Z.
            // It adds nothing to the velocity along X.
            rb.ApplyImpulse(new Vector3(0, 1, 0), rb.Position + new Vector3(1, 0, 0));
            // This is repeated in each sub-step, so switching off an object that is already off
            // has to be harmless.
            b.SetActive(false);
            // Jitter moves a body by the velocity it had when the step began: give the crate one step to fall.
            stopper.IsKinematic = physics.StepCount >= 1;
        };

        host.Step(2);

        // Without any calls the flag would still be true and the expected velocity zero, so the
        // count is checked first.
        Assert.True(calls > 0);
        Assert.True(stepping);
        // The velocity matches the number of calls only if each impulse counts in full and at
        // once.
        Assert.Equal(0.5f * calls, rb.Velocity.X, 4);
        Assert.True(rb.AngularVelocity.Z > 0f, "an off-centre push spins the body");
        Assert.Equal(2, physics.BodyCount);
        Assert.False(physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, 10f, out _));

        // Switched to kinematic mid-step: it takes effect when the step ends, where the step left it.
        var held = c.Transform.Position;
        Assert.True(held.Y < 0f);
        Assert.Equal(Vector3.Zero, stopper.Velocity);
        host.Step(5);
        Assert.Equal(held, c.Transform.Position);
    }

    [Fact]
    public void Sub_step_handlers_changed_inside_a_sub_step_count_from_the_next_one()
    {
        using var host = PhysicsKit.Host();
        host.BuildScene(e => PhysicsKit.DynamicBox(e, "Crate", Vector3.Zero, new Vector3(1)));
        var physics = host.Engine.Physics;
        var calls = new List<string>();
        Action<float> later = _ => calls.Add($"later {physics.StepCount}");
        // Declared as null first because the lambda names the variable itself in order to
        // unsubscribe.
        Action<float>? once = null;
        once = _ =>
        {
            calls.Add($"once {physics.StepCount}");
            // Both changes are made while the handlers are being called. The running round must
            // not pick up the new handler, so "later" first appears at step 1, and "once" does not
            // come again.
            physics.PreSubStep -= once;
            physics.PreSubStep += later;
        };
        // Registered first, so its exception comes before the other handlers run and must not keep
        // them from being called, in this step or the next ones.
        physics.PreSubStep += _ => throw new InvalidOperationException("broken hook");
        physics.PreSubStep += once;
        // This lambda was never added, so removing it has to do nothing.
        physics.PreSubStep -= _ => { };

        host.Step(3);

        Assert.Equal(["once 0", "later 1", "later 2"], calls);
    }

    [Fact]
    public void Moving_a_parent_from_code_carries_its_static_collider_and_kinematic_body_along()
    {
        using var host = PhysicsKit.Host();
        GameObject rig = null!, lift = null!;
        host.BuildScene(e =>
        {
            rig = e.Create("Rig");
            PhysicsKit.StaticBox(e, "Post", new Vector3(0, 0.5f, 0), new Vector3(1), parent: rig);
            lift = e.Create("Lift", rig);
            lift.Transform.LocalPosition = new Vector3(0, 0.5f, 3);
            lift.AddComponent<Rigidbody>().IsKinematic = true;
            lift.AddComponent<BoxCollider>();
        });
        host.Step(2);
        var physics = host.Engine.Physics;

        // Only the rig is moved. Neither the post nor the lift is touched, so their colliders can
        // follow only through the hierarchy.
        rig.Transform.Position = new Vector3(5, 0, 0);
        host.Step();

        // A hit at the old place would mean that the post's collider stayed behind or was left
        // there as a copy.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _));
        Assert.True(physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10f, out var post));
        Assert.Equal("Post", post.GameObject.Name);
        Assert.Equal(new Vector3(5, 0.5f, 3), lift.GetComponent<Rigidbody>()!.Position);
        Assert.True(physics.Raycast(new Vector3(5, 5, 3), -Vector3.UnitY, 10f, out var carried));
        Assert.Equal("Lift", carried.GameObject.Name);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        using var host = PhysicsKit.Host();
        GameObject go = null!;
        host.BuildScene(e => go = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 5, 0), new Vector3(1)));
        // The crate is already falling when time stops, so it has a speed that must not carry it
        // on.
        host.Step(2);
        var steps = host.Engine.Physics.StepCount;
        var at = go.Transform.Position;

        host.Engine.Time.TimeScale = 0f;
        host.Step(10);

        // No step is taken at scale zero, so the position can be compared exactly.
        Assert.Equal(steps, host.Engine.Physics.StepCount);
        Assert.Equal(at, go.Transform.Position);
    }

    [Fact]
    public void A_non_finite_pose_from_code_is_refused_and_the_world_stays_sound()
    {
        using var host = PhysicsKit.Host();
        GameObject bad = null!, other = null!;
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            bad = PhysicsKit.DynamicBox(e, "Bad", new Vector3(0, 0.5f, 0), new Vector3(1));
            other = PhysicsKit.DynamicBox(e, "Other", new Vector3(0, 1.6f, 0), new Vector3(1));
        });
        // Lets the upper crate drop its 0.1 m and come to rest on the lower one, so the two touch
        // when the bad pose arrives.
        host.Step(20);

        bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.Step(20);

        // The transform reads a finite height again, so the body's last good pose was written back
        // over the NaN. The crate stacked on top is checked too, as a NaN would spread to it
        // through the contact.
        Assert.InRange(bad.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(other.Transform.Position.Y, 1.45f, 1.55f);
        Assert.Contains(host.Engine.Log.LinesSince(0), l => l.Contains("Bad was put at a non-finite pose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_put_under_a_body_moves_with_it_and_taken_off_stays_put()
    {
        using var host = PhysicsKit.Host();
        GameObject cart = null!, sign = null!;
        host.BuildScene(e =>
        {
            cart = e.Create("Cart");
            var rb = cart.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(2, 0, 0);
            sign = PhysicsKit.StaticBox(e, "Sign", new Vector3(0, 3, 0), new Vector3(1));
        });
        var physics = host.Engine.Physics;
        host.Step(1);

        // Reparenting keeps the world pose, so the sign stays near x = 0 and rides on from there.
        // In 50 steps of 0.02 s at 2 m/s it travels 2 m, which is where the ray looks for it.
        sign.SetParent(cart);
        host.Step(50);
        Assert.True(physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("Sign", hit.GameObject.Name);
        // The collider now belongs to the cart's body, although the object hit is still the sign.
        Assert.Same(cart.GetComponent<Rigidbody>(), hit.Rigidbody);

        sign.SetParent(null);
        var left = sign.Transform.Position;
        host.Step(50);
        Assert.Equal(left, sign.Transform.Position);
        Assert.True(physics.Raycast(left + new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out hit));
        // Once detached the sign has no body above it and is a static collider again, while the
        // cart drives on.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Bad_masses_are_refused()
    {
        var rb = new Rigidbody();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // NaN needs its own case because it compares false with everything, so a plain test for
        // mass <= 0 would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = -1f);
    }

    private sealed class SpawnOnce(Action spawn) : IEngineSystem
    {
        private bool _done;

        public void BeforeUpdate()
        {
            if (!_done)
            {
                // Set before the call, so the spawn is tried only once even if it throws.
                _done = true;
                spawn();
            }
        }
    }

    [Fact]
    public void The_first_body_may_be_made_from_inside_another_systems_hook()
    {
        // No scene is built here, so no body exists until the hook makes one in the middle of a
        // frame. The crate must still fall within these ten steps.
        using var host = PhysicsKit.Host();
        var e = host.Engine;
        GameObject? crate = null;
        // Like a button handled by the UI system spawning the showroom car in a scene with no physics yet.
        e.AddSystem(new SpawnOnce(() => crate = PhysicsKit.DynamicBox(e, "Crate", new Vector3(0, 5, 0), new Vector3(1))));

        host.Step(10);

        Assert.NotNull(crate);
        Assert.True(crate.Transform.Position.Y < 5f);
    }
}
