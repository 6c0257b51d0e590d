/*
 * Checks the car catalogue and the object tree CarFactory builds from each entry: names, tags,
 * colliders, wheel places, meshes and paint. ModelIds turns the catalogue into theory rows that
 * the driving and figures tests also use, so a new car runs through those theories without further
 * edits. Most tests build into a bare HeadlessHost and look at the result before any step is run;
 * the settling test needs physics and uses a TrackFixture.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

public class CarPrefabTests
{
    /// <summary>
    /// Rows carry ids instead of model objects, since xUnit can serialise a string and list each
    /// car as its own case; the tests turn it back with CarModels.Find.
    /// </summary>
    public static TheoryData<string> ModelIds()
    {
        var data = new TheoryData<string>();
        foreach (var m in CarModels.All)
        {
            data.Add(m.Id);
        }
        return data;
    }

    [Fact]
    public void Catalogue_holds_six_distinct_cars_of_plausible_mass()
    {
        var all = CarModels.All;
        // A lower bound: a seventh car passes, provided its id and its paint differ from those of
        // the others.
        Assert.True(all.Length >= 6);
        Assert.Equal(all.Length, all.Select(m => m.Id).Distinct().Count());
        Assert.Equal(all.Length, all.Select(m => m.Look.Paint).Distinct().Count());
        // A new BodyStyle value fails here until some car in the catalogue uses it.
        foreach (var style in Enum.GetValues<BodyStyle>())
        {
            Assert.Contains(all, m => m.Style == style);
        }
        Assert.All(all, m => Assert.InRange(m.Handling.Mass, 1200f, 1800f));
        // Find returns the catalogue's own instance, and null for an unknown id, so only ids taken
        // from the catalogue may be used with the null-forgiving mark.
        Assert.Same(CarModels.Suv, CarModels.Find("suv"));
        Assert.Null(CarModels.Find("tractor"));
    }

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void Every_model_builds_the_hierarchy_the_game_looks_up(string id)
    {
        using var host = new HeadlessHost();
        var root = CarFactory.Build(host.Engine, CarModels.Find(id)!);

        Assert.Equal(CarTags.Player, root.Tag);
        Assert.NotNull(root.GetComponent<Rigidbody>());
        Assert.NotNull(root.GetComponent<CarController>());
        var body = root.FindChild("Body")!;
        Assert.Equal("body", body.Tag);
        Assert.NotEmpty(body.GetComponents<Collider>());
        // The body is solid while the wheel colliders below are triggers.
        Assert.All(body.GetComponents<Collider>(), c => Assert.False(c.IsTrigger));
        Assert.NotEmpty(body.GetComponentsInChildren<MeshRenderer>());

        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var wheel = root.FindChild(names[i])!;
            Assert.Equal("Wheel" + names[i], wheel.Tag);
            var collider = wheel.GetComponent<Collider>()!;
            Assert.True(collider.IsTrigger);
            // The wheel has to hang on the car's own rigidbody, not on one of its own.
            Assert.Same(root.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
            Assert.NotNull(wheel.FindChild("Mesh")!.GetComponent<MeshRenderer>());
        }
        // Front wheels ahead (-Z), left wheels on -X.
        Assert.True(root.FindChild("FL")!.Transform.LocalPosition.Z < root.FindChild("RL")!.Transform.LocalPosition.Z);
        Assert.True(root.FindChild("FL")!.Transform.LocalPosition.X < root.FindChild("FR")!.Transform.LocalPosition.X);

        var pickup = root.FindChild("Pickup")!;
        Assert.Equal("bus", pickup.Tag);
        Assert.NotNull(pickup.GetComponent<Collider>());
    }

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void Every_model_settles_level_on_its_four_wheels(string id)
    {
        using var f = new TrackFixture(CarModels.Find(id)!);
        f.Drive(0f, 0f, 0f);
        f.Run(3f);

        Assert.Equal(4, f.Car.GroundedWheels);
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
        Assert.True(f.CarRoot.Transform.Up.Y > 0.999f);
        Assert.True(f.Body.Velocity.Length() < 0.02f, $"still moving at {f.Body.Velocity}");
        // Resting near the share of travel the springs are tuned for.
        float travel = CarModels.Find(id)!.Handling.SuspensionTravel;
        // The range scales with each car: a travel of 0.2 would allow a compression from 0.06 to
        // 0.1.
        Assert.All(f.Car.Wheels, w => Assert.InRange(w.Compression, 0.3f * travel, 0.5f * travel));
    }

    [Fact]
    public void Cars_of_one_model_share_meshes_but_not_paint()
    {
        using var host = new HeadlessHost();
        var a = CarFactory.Build(host.Engine, CarModels.Sports).GetComponent<CarController>()!;
        var b = CarFactory.Build(host.Engine, CarModels.Sports).GetComponent<CarController>()!;
        // Only one car is repainted; a shared material would turn the other red too.
        a.PaintMaterial!.Color = Color.Red;

        Assert.Equal(CarModels.Sports.Look.Paint, b.PaintMaterial!.Color);
        var meshA = a.GameObject.FindChild("Body/Paint")!.GetComponent<MeshRenderer>()!;
        var meshB = b.GameObject.FindChild("Body/Paint")!.GetComponent<MeshRenderer>()!;
        Assert.Same(meshA.Mesh, meshB.Mesh);
        // The exposed material is the one drawn, so recolouring it shows on the car.
        Assert.Same(a.PaintMaterial, meshA.Material);
    }

    [Fact]
    public void Parent_given_to_the_factory_holds_the_car()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.Create("Cars");
        // Moved off the origin, so that a car placed without regard to its parent would be
        // noticed.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var root = CarFactory.Build(host.Engine, CarModels.Van, parent);

        Assert.Same(parent, root.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), root.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(ModelIds))]
    public void The_drawn_body_stays_inside_the_lower_body_collider_at_the_ends(string id)
    {
        // A step the collider lets under the car's ends must not show through a drawn bumper.
        var d = CarModels.Find(id)!.Dimensions;
        var meshes = CarMeshes.For(CarModels.Find(id)!);
        // The collider's underside is level at bottom along the floor, then runs straight to ends
        // at the nose and the tail.
        float bottom = CarController.BodyBottom(d), ends = CarController.EndsBottom(d);
        float halfFloor = CarController.FloorLength(d) / 2f, halfL = d.Length / 2f;
        foreach (var mesh in new[] { meshes.Paint, meshes.Trim, meshes.Lights })
        {
            foreach (var v in mesh.Positions)
            {
                // Zero over the floor, one at the car's end. With halfFloor 1.5 and halfL 2, a
                // vertex at z 1.75 or -1.75 gives 0.5, so its limit lies midway between bottom and
                // ends. The clamp covers vertices inside the floor or past the end.
                float along = Math.Clamp((MathF.Abs(v.Z) - halfFloor) / (halfL - halfFloor), 0f, 1f);
                float underside = bottom + along * (ends - bottom);
                Assert.True(v.Y >= underside - 0.005f, $"{mesh.Name} at z {v.Z:0.00} hangs {(underside - v.Y) * 100f:0.0} cm below the collider");
            }
        }
    }
}
