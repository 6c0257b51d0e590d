/*
 * Checks ray and cylinder queries against small scenes whose surface distances can be worked out
 * by hand. Each test builds a host and its scene, then queries the engine's physics, stepping the
 * world first only where motion or a repeated answer matters. Between them the tests fix the hit
 * order, the treatment of triggers and filters, the handling of invalid rays and shapes, and how
 * collider settings and object scale set the surface. Moving or resizing a shape means
 * recalculating the expected distances.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Level with the box centres and 0.5 above the ground's top, so a ray along X meets side faces
    /// squarely and never touches the ground.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 0.5f, 0);

    /// <summary>Along +X from the eye: a trigger at 1, boxes at 2 and 5, two equal boxes at 8 (created Second... then First).</summary>
    private static HeadlessHost Scene()
    {
        var host = PhysicsKit.Host();
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsKit.StaticBox(e, "Zone", new Vector3(1, 0.5f, 0), new Vector3(0.5f), trigger: true);
            PhysicsKit.StaticBox(e, "Near", new Vector3(2, 0.5f, 0), new Vector3(1));
            var far = PhysicsKit.DynamicBox(e, "Far", new Vector3(5, 0.5f, 0), new Vector3(1));
            // Kinematic keeps Far at x = 5 when the world steps, while it still has a Rigidbody
            // for a hit to report.
            far.GetComponent<Rigidbody>()!.IsKinematic = true;
            PhysicsKit.StaticBox(e, "TwinA", new Vector3(8, 0.5f, 0), new Vector3(1));
            PhysicsKit.StaticBox(e, "TwinB", new Vector3(8, 0.5f, 0), new Vector3(1));
        });
        return host;
    }

    /// <summary>
    /// Distances are centre minus half the size: Near's face is at 2 - 0.5 = 1.5, so a limit of 1.4
    /// misses and 1.5001 just reaches. The infinite and 5000 limits must not disturb the result,
    /// and TwinA wins the tie at 7.5 because it was created before TwinB.
    /// </summary>
    public static TheoryData<string, float, string?, float> Cases => new()
    {
        // skip, max distance, expected object, expected distance
        { "", 100f, "Near", 1.5f },
        { "", 1.4f, null, 0f },
        { "Near", 100f, "Far", 4.5f },
        { "Near,Far", 100f, "TwinA", 7.5f },
        { "Near,Far,TwinA", 100f, "TwinB", 7.5f },
        { "", 1.5001f, "Near", 1.5f },
        { "Near", float.PositiveInfinity, "Far", 4.5f },
        { "Near,Far", 5000f, "TwinA", 7.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nearest_hit_honours_distance_and_filter(string skip, float maxDistance, string? expected, float distance)
    {
        using var host = Scene();
        var skipped = skip.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The direction has length 3 on purpose: distances must come back in world units, 1.5 for
        // Near rather than 0.5. The trigger at x = 1 is passed over without the filter naming it.
        bool found = host.Engine.Physics.Raycast(Eye, new Vector3(3, 0, 0), maxDistance, out var hit,
            c => !skipped.Contains(c.GameObject.Name));

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.GameObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
            Assert.Equal(Eye + new Vector3(distance, 0, 0), hit.Point);
        }
    }

    [Fact]
    public void All_hits_come_nearest_first_with_ties_in_creation_order_and_triggers_only_on_request()
    {
        using var host = Scene();
        var hits = new List<RaycastHit>();

        host.Engine.Physics.RaycastAll(Eye, Vector3.UnitX, 100f, hits);
        Assert.Equal(["Near", "Far", "TwinA", "TwinB"], hits.Select(h => h.GameObject.Name));
        // Far was built as a dynamic box and carries a body; Near is static, so its hit has none.
        Assert.NotNull(hits[1].Rigidbody);
        Assert.Null(hits[0].Rigidbody);

        host.Engine.Physics.RaycastAll(Eye, Vector3.UnitX, 100f, hits, hitTriggers: true);
        Assert.Equal("Zone", hits[0].GameObject.Name);
        // Zone is 0.5 wide around x = 1, so its face is at 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, hits[0].Distance, 3);

        // The same question after the world has stepped gives the same answer.
        host.Step(5);
        // The list still holds the five hits of the trigger query, so getting exactly four names
        // also shows that each call replaces its contents.
        host.Engine.Physics.RaycastAll(Eye, Vector3.UnitX, 100f, hits);
        Assert.Equal(["Near", "Far", "TwinA", "TwinB"], hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Odd_rays_give_sound_answers()
    {
        using var host = Scene();
        var physics = host.Engine.Physics;

        // Starting inside a box: a hit at once with a usable normal, never NaN.
        Assert.True(physics.Raycast(new Vector3(2, 0.5f, 0), Vector3.UnitX, 10f, out var inside));
        Assert.False(float.IsNaN(inside.Normal.X));
        Assert.Equal(1f, inside.Normal.Length(), 4);

        // A zero direction, a NaN direction and a negative length each give a plain miss, not an
        // exception. The last ray is valid but has nothing above it.
        Assert.False(physics.Raycast(Eye, Vector3.Zero, 10f, out _));
        Assert.False(physics.Raycast(Eye, new Vector3(float.NaN, 0, 0), 10f, out _));
        Assert.False(physics.Raycast(Eye, Vector3.UnitX, -1f, out _));
        Assert.False(physics.Raycast(Eye, Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void Mesh_triangles_are_hit_from_their_front_face_only()
    {
        using var host = PhysicsKit.Host();
        // Both triangles wind so that their cross product points to +Y: for the first, (0, 0, 10)
        // x (10, 0, 10) = (0, 100, 0). Reversing the index order would swap which of the two rays
        // hits.
        host.BuildScene(e => e.Create("Road").AddComponent<MeshCollider>().SetMesh(
            [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
            [0, 1, 2, 0, 2, 3]));
        var physics = host.Engine.Physics;

        // With x = 1.3 and z = 0.7 the ray lands inside one triangle, clear of the diagonal x = z
        // that the two share.
        Assert.True(physics.Raycast(new Vector3(1.3f, 2, 0.7f), -Vector3.UnitY, 5f, out var down));
        Assert.Equal(2f, down.Distance, 4);
        Assert.True(down.Normal.Y > 0.99f);
        Assert.False(physics.Raycast(new Vector3(1.3f, -2, 0.7f), Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void Broken_shapes_are_left_out_with_a_log_line_and_the_rest_simulates()
    {
        using var host = PhysicsKit.Host();
        GameObject flat = null!, crate = null!;
        host.BuildScene(e =>
        {
            // Each shape is broken in its own way: too few vertices for a triangle, an index past
            // the three vertices, four points in one plane with no volume, and a NaN size. Crate
            // is the sound one that must go on simulating.
            e.Create("Short").AddComponent<MeshCollider>().SetMesh([new(0, 0, 0), new(1, 0, 0)], [0, 1]);
            e.Create("Wild").AddComponent<MeshCollider>().SetMesh([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [0, 1, 7]);
            flat = e.Create("Flat");
            flat.Transform.Position = new Vector3(10, 5, 0);
            flat.AddComponent<Rigidbody>();
            flat.AddComponent<ConvexCollider>().Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];
            PhysicsKit.StaticBox(e, "Nan", new Vector3(20, 0, 0), new Vector3(float.NaN, 1, 1));
            crate = PhysicsKit.DynamicBox(e, "Crate", new Vector3(-10, 5, 0), new Vector3(1));
        });
        host.Step(10);

        var physics = host.Engine.Physics;
        // This ray goes down over the corner where Wild's triangle would lie, and the next one
        // over Nan's position; a hit would mean that a refused shape still got into the world.
        Assert.False(physics.Raycast(new Vector3(0.2f, 1, 0.2f), -Vector3.UnitY, 5f, out _));
        Assert.False(physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, out _));
        var log = host.Engine.Log.LinesSince(0);
        foreach (var name in new[] { "mesh collider on Short", "mesh collider on Wild: index 7", "ConvexCollider on Flat", "BoxCollider on Nan" })
        {
            Assert.Contains(log, l => l.Contains(name, StringComparison.Ordinal));
        }
        // A body whose only shape was refused still falls like a point mass; the others are untouched.
        Assert.True(flat.Transform.Position.Y < 5f);
        Assert.True(crate.Transform.Position.Y < 5f);
    }

    /// <summary>
    /// Capsule height includes the round ends, so 4 reaches 2 from the centre: 10 - 2 = 8 along the
    /// axis and 10 - 0.5 = 9.5 across it. The sphere's radius becomes 0.5 * 3 = 1.5, giving 8.5.
    /// The box's centre and half size both double, to 2 and 1, so its face is at x = 3. The wedge
    /// is 0.5 high at x = 1, giving 9.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> ShapeCases => new()
    {
        // shape, ray origin, ray direction, distance to the surface
        { "capsule-x", new(10, 0, 0), -Vector3.UnitX, 8f },
        { "capsule-x", new(0, 10, 0), -Vector3.UnitY, 9.5f },
        { "capsule-z", new(0, 0, 10), -Vector3.UnitZ, 8f },
        { "sphere-scaled", new(0, 10, 0), -Vector3.UnitY, 8.5f },
        { "box-centre-scale", new(10, 0, 0), -Vector3.UnitX, 10f - (2f + 1f) },
        { "convex-wedge", new(1, 10, 0), -Vector3.UnitY, 9.5f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Shapes_take_their_size_direction_centre_and_the_object_scale(string shape, Vector3 origin, Vector3 direction, float distance)
    {
        using var host = PhysicsKit.Host();
        host.BuildScene(e =>
        {
            var go = e.Create(shape);
            switch (shape)
            {
                case "capsule-x":
                case "capsule-z":
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Height = 4f;
                    cap.Radius = 0.5f;
                    cap.Direction = shape == "capsule-x" ? CapsuleDirection.X : CapsuleDirection.Z;
                    break;
                case "sphere-scaled":
                    go.Transform.LocalScale = new Vector3(1, 3, 2);
                    go.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                case "box-centre-scale":
                    go.Transform.LocalScale = new Vector3(2, 1, 1);
                    var box = go.AddComponent<BoxCollider>();
                    box.Center = new Vector3(1, 0, 0);
                    box.Size = new Vector3(1, 1, 1);
                    break;
                // The convex-wedge case lands here, as would any shape name without a case of its
                // own.
                default:
                    // A wedge rising from x = 0 (height 0) to x = 2 (height 1).
                    go.AddComponent<ConvexCollider>().Points =
                        [new(0, 0, -1), new(0, 0, 1), new(2, 0, -1), new(2, 0, 1), new(2, 1, -1), new(2, 1, 1)];
                    break;
            }
        });

        Assert.True(host.Engine.Physics.Raycast(origin, direction, 50f, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
    }
}

public class CylinderCastTests
{
    /// <summary>A wheel-sized cylinder (radius 0.5, axle along X) swept down onto flat ground beside a 15 cm step at z = -5.</summary>
    [Theory]
    [InlineData(0f, 0.5f, "Ground", false)]
    [InlineData(-4.8f, 0.39f, "Step", true)]
    [InlineData(-6f, 0.35f, "Step", false)]
    public void A_swept_wheel_meets_the_step_edge_before_its_centre_is_over_it(float z, float distance, string what, bool leansBack)
    {
        using var host = PhysicsKit.Host();
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsKit.StaticBox(e, "Step", new Vector3(0, 0.075f, -10f), new Vector3(40, 0.15f, 10f));
            // The trigger surrounds the wheel's starting position, so a sweep that counted
            // triggers would report Zone instead of the expected surface.
            PhysicsKit.StaticBox(e, "Zone", new Vector3(0, 0.5f, z), new Vector3(2f), trigger: true);
        });
        Assert.True(host.Engine.Physics.CylinderCast(new Vector3(0, 1f, z), Vector3.UnitX, 0.5f, 0.1f, -Vector3.UnitY, 3f, out var hit));
        Assert.Equal(what, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        // On the edge the ground pushes up and back towards the wheel; on a face straight up.
        Assert.True(hit.Normal.Y > 0.5f);
        // At the edge the normal runs from z = -5 to the wheel's centre at -4.8, so its Z is about
        // 0.2 / 0.5 = 0.4; on the flat faces it is near zero.
        Assert.Equal(leansBack, hit.Normal.Z > 0.1f);
    }

    [Fact]
    public void The_filter_skips_a_collider_and_the_sweep_goes_on_past_it()
    {
        using var host = PhysicsKit.Host();
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsKit.StaticBox(e, "Crate", new Vector3(0, 0.25f, 0), new Vector3(1f, 0.5f, 1f));
        });
        var physics = host.Engine.Physics;
        Assert.True(physics.CylinderCast(new Vector3(0, 2f, 0), Vector3.UnitX, 0.5f, 0.1f, -Vector3.UnitY, 3f, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        // Crate's top is at 0.5, so the unfiltered sweep stops after 1; with Crate skipped it
        // needs 1.5 to reach the ground, still within the limit of 3.
        Assert.True(physics.CylinderCast(new Vector3(0, 2f, 0), Vector3.UnitX, 0.5f, 0.1f, -Vector3.UnitY, 3f, out hit, c => c.GameObject.Name != "Crate"));
        Assert.Equal("Ground", hit.GameObject.Name);
        // A sweep of 0.5 brings the wheel's lowest point only to height 1, short of Crate's top.
        Assert.False(physics.CylinderCast(new Vector3(0, 2f, 0), Vector3.UnitX, 0.5f, 0.1f, -Vector3.UnitY, 0.5f, out _));
    }
}
