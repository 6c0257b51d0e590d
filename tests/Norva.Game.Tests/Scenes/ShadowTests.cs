/*
 * Builds small scenes on a headless host and checks where shadow geometry ends up, how dark it is
 * and which way it faces. The car tests start from CarOnGround, then pose the car, step the host
 * and read the patches back, so a pose without a step after it would be judged on stale patches.
 * The shading and texture tests inspect mesh data directly: vertex positions, vertex colours,
 * winding and UVs. Rigs and hosts belong to the test that made or received them and are disposed
 * at its end.
 */
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Scenes;

/// <summary>The patches of a car's shadow lie on what is under it, follow it, and give way in the air.</summary>
public class ShadowTests
{
    /// <summary>
    /// Order matters in here: the ground and any extra scenery come first, then the car, and the
    /// shadow last because it is handed rig.Car. The caller owns the returned rig and has to
    /// dispose it.
    /// </summary>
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
        // Keeps the height the car has after the thirty steps, so the move neither drops it nor
        // buries it.
        rig.Car.Transform.Position = new Vector3(10f, rig.Car.Transform.Position.Y, -4f);
        rig.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        rig.Host.Step(2);
        var body = shadow.Body!;
        Assert.True(body.ActiveSelf);
        Assert.InRange(body.Transform.Position.Y, 0.02f, 0.03f);
        // Precision 0 rounds both sides to whole metres, so 9.6 or 10.4 still passes; this leaves
        // room for the car rolling a little.
        Assert.Equal(10f, body.Transform.Position.X, 0);
        Assert.Equal(-4f, body.Transform.Position.Z, 0);
        // Its length runs along the car's.
        var along = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        // The absolute value accepts a patch turned end for end, which looks the same. A dot
        // product of 0.99 allows about 8 degrees between the two directions.
        Assert.True(MathF.Abs(Vector3.Dot(along, rig.Car.Transform.Forward)) > 0.99f);
        Assert.Equal(4, shadow.WheelPatches.Length);
        for (int i = 0; i < 4; i++)
        {
            var patch = shadow.WheelPatches[i].Transform.Position;
            var wheel = shadow.Wheels[i].Position;
            Assert.True(shadow.WheelPatches[i].ActiveSelf);
            Assert.InRange(patch.Y, 0.02f, 0.03f);
            // Distance is taken in plan, without height, because a wheel's centre sits well above
            // its patch.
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
        // Without this the car would fall during the steps, and the heights posed below would not
        // hold.
        rig.Body.IsKinematic = true;
        // The ramp's box is 1 m thick and centred at height 0, so above its centre the tilted top
        // lies at 0.5 / cos 0.3, about 0.52 m. That puts a slope under the car at 2 m.
        rig.Car.Transform.Position = new Vector3(40f, 2f, 0f);
        rig.Host.Step(2);
        var up = Vector3.Transform(Vector3.UnitY, shadow.Body!.Transform.Rotation);
        // Turning straight up by 0.3 rad about X leaves cos 0.3, about 0.955, as its height; a
        // patch lying flat would give 1 and fail.
        Assert.Equal(MathF.Cos(0.3f), up.Y, 2);

        rig.Car.Transform.Position = new Vector3(0f, 3f, 0f);
        rig.Host.Step(2);
        float alpha = shadow.Body!.GetComponent<MeshRenderer>()!.Material!.Color.A;
        // Three metres up, the patch has to be fainter than the 0.75 expected of a car standing on
        // the ground, yet not gone.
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
        // One rectangular foot turned by 30 and one round foot go into a single call, so both
        // shapes pass through the same winding and fading checks.
        rig.BuildScene(e => shade = Shadows.ContactShade(new SceneKit(e), "Shade",
            [new Shadows.Foot(new Vector3(0f, 0f, 0f), new Vector2(4f, 6f), 30f), new Shadows.Foot(new Vector3(10f, 0f, 0f), new Vector2(2f, 2f), 0f, Round: true)]));
        var r = shade!.GetComponent<MeshRenderer>()!;
        // The fade itself is in the vertex colours, but the material's own alpha must also be
        // below 1 for the mesh to count as see-through.
        Assert.True(r.Material!.Color.A < 0.999f);
        var m = r.Mesh!;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var n = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            // The sign of the cross product's height gives the winding. A triangle of no area
            // gives 0 and fails too.
            Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
        }
        Assert.Contains(m.Colors!, c => c.A > 0.3f);
        Assert.Contains(m.Colors!, c => c.A == 0f);
        // With no feet there is nothing to draw, and the result is null instead of an empty mesh.
        Assert.Null(Shadows.ContactShade(new SceneKit(rig.Engine), "None", []));
    }

    [Fact]
    public void The_towns_buildings_and_trees_sit_in_shade_that_stays_on_their_own_ground()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        Town town = null!;
        host.BuildScene(e => town = CityBuilder.Build(new SceneKit(e), e.Create("World")));
        host.Step();
        var shade = town.Root.FindChild("TownContactShade")!.GetComponent<MeshRenderer>()!;
        var m = shade.Mesh!;
        // Colours run parallel to positions, so the same index picks a vertex and its alpha.
        var dark = m.Positions.Where((_, i) => m.Colors![i].A > 0.3f).ToArray();
        var walls = town.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Building").ToArray();
        var trunks = town.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Tree").ToArray();
        // Without these two checks a renamed building or tree would leave the loop below empty and
        // the test passing.
        Assert.NotEmpty(walls);
        Assert.NotEmpty(trunks);
        foreach (var thing in walls.Concat(trunks))
        {
            var t = thing.Transform;
            // The dark edge of a skirt on the building's foot, or the dark centre of a tree's pool.
            var foot = t.Position - new Vector3(0f, t.LossyScale.Y / 2f, 0f);
            // Half the world scale is added along the world axes, with no rotation, so this
            // expects buildings square to the axes. One corner, the one towards +X and +Z, stands
            // for the building.
            var corner = thing.GameObject.Name == "Tree" ? foot : foot + new Vector3(t.LossyScale.X / 2f, 0f, t.LossyScale.Z / 2f);
            Assert.Contains(dark, p => Vector3.Distance(p, corner) < 0.05f);
        }
        // Shade raised on the pavement ends at its kerb: none hangs over a road at kerb height.
        float half = (CityMap.BlockPitch - CityMap.RoadWidth) / 2f;
        foreach (var p in m.Positions.Where(p => p.Y > CityMap.PavementHeight))
        {
            int bx = (int)MathF.Floor((p.X + CityMap.HalfExtent) / CityMap.BlockPitch);
            int bz = (int)MathF.Floor((p.Z + CityMap.HalfExtent) / CityMap.BlockPitch);
            var centre = new Vector2(CityMap.RoadLine(bx) + CityMap.BlockPitch / 2f, CityMap.RoadLine(bz) + CityMap.BlockPitch / 2f);
            Assert.True(MathF.Abs(p.X - centre.X) <= half + 0.01f && MathF.Abs(p.Z - centre.Y) <= half + 0.01f, $"shade at {p} hangs off its pavement");
        }
    }

    [Theory]
    [InlineData(2f, 1f, 4f)]
    [InlineData(40f, 0.15f, 40f)]
    [InlineData(0.3f, 0.16f, 40f)]
    public void A_metre_box_runs_its_texture_by_the_metre_on_every_face(float x, float y, float z)
    {
        const float repeat = 3f;
        var box = SurfaceTextures.MetreBox(new Vector3(x, y, z), repeat);
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            int a = box.Indices[t];
            int b = box.Indices[t + 1];
            int c = box.Indices[t + 2];
            // Texture length against ground length along two edges of each triangle.
            foreach (var (i, j) in new[] { (a, b), (b, c) })
            {
                float metres = Vector3.Distance(box.Positions[i], box.Positions[j]);
                float repeats = Vector2.Distance(box.Uvs[i], box.Uvs[j]);
                // With a repeat of 3 m, a 2 m edge must span 0.667 of the texture and a 40 m edge
                // 13.333. Stretching a face to fit would break one of the two.
                Assert.Equal(metres / repeat, repeats, 3);
            }
        }
    }
}
