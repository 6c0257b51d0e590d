using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Scenes;

/// <summary>The patches of a car's shadow lie on what is under it, follow it, and give way in the air.</summary>
public class ShadowTests
{
    private static (CarRig Rig, GroundShadow Shadow) CarOnGround(Action<GameEngine>? more = null)
    {
        var rig = new CarRig();
        GroundShadow shadow = null!;
        rig.BuildScene(e =>
        {
            CarRig.Ground(e, 200f);
            more?.Invoke(e);
            rig.PlayerCar(e);
            shadow = Shadows.ForCar(e, rig.Car);
        });
        rig.Host.Step(30);
        return (rig, shadow);
    }

    [Fact]
    public void The_body_and_wheel_patches_lie_on_the_ground_under_the_car_turned_with_it()
    {
        var (rig, shadow) = CarOnGround();
        using var _ = rig;
        rig.Car.Transform.Position = new Vector3(10f, rig.Car.Transform.Position.Y, -4f);
        rig.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        rig.Host.Step(2);
        var body = shadow.Body!;
        Assert.True(body.ActiveSelf);
        Assert.InRange(body.Transform.Position.Y, 0.02f, 0.03f);
        Assert.Equal(10f, body.Transform.Position.X, 0);
        Assert.Equal(-4f, body.Transform.Position.Z, 0);
        // Its length runs along the car's.
        var along = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        Assert.True(MathF.Abs(Vector3.Dot(along, rig.Car.Transform.Forward)) > 0.99f);
        Assert.Equal(4, shadow.WheelPatches.Length);
        for (int i = 0; i < 4; i++)
        {
            var patch = shadow.WheelPatches[i].Transform.Position;
            var wheel = shadow.Wheels[i].Position;
            Assert.True(shadow.WheelPatches[i].ActiveSelf);
            Assert.InRange(patch.Y, 0.02f, 0.03f);
            Assert.True(Vector2.Distance(new Vector2(patch.X, patch.Z), new Vector2(wheel.X, wheel.Z)) < 0.05f, $"wheel {i}'s patch is off its wheel");
        }
        Assert.Equal(0.75f, body.GetComponent<MeshRenderer>()!.Material!.Color.A, 2);
    }

    [Fact]
    public void On_a_slope_the_patch_tilts_with_the_ground_and_high_up_it_fades_and_then_hides()
    {
        var (rig, shadow) = CarOnGround(e =>
        {
            var ramp = e.Create("Ramp");
            ramp.Transform.Position = new Vector3(40f, 0f, 0f);
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        });
        using var _ = rig;
        rig.Body.IsKinematic = true;
        rig.Car.Transform.Position = new Vector3(40f, 2f, 0f);
        rig.Host.Step(2);
        var up = Vector3.Transform(Vector3.UnitY, shadow.Body!.Transform.Rotation);
        Assert.Equal(MathF.Cos(0.3f), up.Y, 2);

        rig.Car.Transform.Position = new Vector3(0f, 3f, 0f);
        rig.Host.Step(2);
        float alpha = shadow.Body!.GetComponent<MeshRenderer>()!.Material!.Color.A;
        Assert.InRange(alpha, 0.05f, 0.6f);

        // Nothing under it at all: the patches hide.
        rig.Car.Transform.Position = new Vector3(500f, 3f, 0f);
        rig.Host.Step(2);
        Assert.False(shadow.Body.ActiveSelf);
        Assert.All(shadow.WheelPatches, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Contact_shading_is_one_see_through_mesh_facing_up_dark_at_the_foot_and_clear_at_its_edge()
    {
        var rig = new CarRig();
        using var _ = rig;
        GameObject? shade = null;
        rig.BuildScene(e => shade = Shadows.ContactShade(new SceneKit(e), "Shade",
            [new Shadows.Foot(new Vector3(0f, 0f, 0f), new Vector2(4f, 6f), 30f), new Shadows.Foot(new Vector3(10f, 0f, 0f), new Vector2(2f, 2f), 0f, Round: true)]));
        var r = shade!.GetComponent<MeshRenderer>()!;
        Assert.True(r.Material!.Color.A < 0.999f);
        var m = r.Mesh!;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var n = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
        }
        Assert.Contains(m.Colors!, c => c.A > 0.3f);
        Assert.Contains(m.Colors!, c => c.A == 0f);
        Assert.Null(Shadows.ContactShade(new SceneKit(rig.Engine), "None", []));
    }
}
