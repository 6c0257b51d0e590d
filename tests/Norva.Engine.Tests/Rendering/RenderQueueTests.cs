/*
 * Checks what a RenderQueue holds after Gather: mesh batches, static scenery, the camera, lights,
 * sky and particle emitters. The tests build a scene in a HeadlessHost, create the queue on its
 * engine, gather, change the scene and gather again, because Gather is what brings changes into
 * the lists. Static renderers land in StaticBatches, and a rise of StaticVersion tells a fresh
 * gathering of them from a kept one.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// The position is local, so a parent's transform also counts. Callers pass the same mesh and
    /// material objects to several renderers to get them into one batch.
    /// </summary>
    private static MeshRenderer Renderer(GameEngine e, string name, Mesh mesh, Material material, Vector3 at, GameObject? parent = null)
    {
        var go = e.Create(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Five of the eight renderers count: three red cubes, the blue cube and the red ball. The
    /// disabled one, the one under an inactive root and the one without a mesh are left out.
    /// </summary>
    [Fact]
    public void Renderers_are_grouped_by_mesh_and_material_and_only_live_ones_are_drawn()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cube = Mesh.Cube();
        var ball = Mesh.Sphere(1);
        var red = new Material("red");
        var blue = new Material("blue");
        MeshRenderer off = null!;
        GameObject hiddenRoot = null!;
        MeshRenderer flash = null!;
        host.BuildScene(_ =>
        {
            for (int i = 0; i < 3; i++)
            {
                Renderer(e, "c" + i, cube, red, new Vector3(i, 0, 0));
            }
            flash = Renderer(e, "c3", cube, blue, Vector3.Zero);
            flash.LightProbeUsage = LightProbeUsage.CustomProvided;
            flash.IsStatic = true;
            Renderer(e, "b", ball, red, Vector3.Zero);
            off = Renderer(e, "off", ball, blue, Vector3.Zero);
            hiddenRoot = e.Create("hidden");
            Renderer(e, "h", ball, blue, Vector3.Zero, hiddenRoot);
            e.Create("nomesh").AddComponent<MeshRenderer>();
        });
        off.Enabled = false;
        hiddenRoot.SetActive(false);
        var q = new RenderQueue(e);

        q.Gather();

        Assert.Equal(5, q.InstanceCount);
        // Both lists are joined because the static blue cube sits apart from the moving batches.
        // ToDictionary throws on a repeated key, so this also proves that no pair of mesh and
        // material names has two batches.
        var byKey = q.Batches.Concat(q.StaticBatches).ToDictionary(b => (b.Mesh.Name, b.Material.Name), b => b.Instances);
        Assert.Equal(3, byKey.Count);
        Assert.Equal(3, byKey[("cube", "red")].Count);
        Assert.Equal(new[] { 0f, 1f, 2f }, byKey[("cube", "red")].Select(i => i.World.Translation.X).Order());
        var f = Assert.Single(byKey[("cube", "blue")]);
        Assert.True(f.Highlighted);
        Assert.True(f.IsStatic);
        Assert.Single(byKey[("sphere", "red")]);

        // Switching things back on and off shows at the next gather; emptied batches go.
        hiddenRoot.SetActive(true);
        // The count stays at 5 because one leaves as another arrives: the blue cube goes and the
        // blue ball under the shown root comes in. The blue cube was the only static renderer, so
        // StaticBatches must end up empty.
        e.Destroy(flash.GameObject);
        q.Gather();
        Assert.Equal(5, q.InstanceCount);
        Assert.Empty(q.StaticBatches);
        Assert.DoesNotContain(q.Batches, b => b.Material == blue && b.Mesh == cube);
        Assert.Contains(q.Batches, b => b.Material == blue && b.Mesh == ball);
    }

    /// <summary>
    /// Each entry pairs a label, used as the failure message, with one change to the static house
    /// or its parent. A new kind of change that should make gathered scenery stale belongs here.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer, GameObject>> StaticChanges => new()
    {
        { "moved", (r, _) => r.Transform.LocalPosition += Vector3.UnitX },
        { "its parent moved", (_, parent) => parent.Transform.LocalPosition += Vector3.UnitZ },
        { "recoloured", (r, _) => r.Material!.Color = new Color(1, 0, 0) },
        { "glowing", (r, _) => r.Material!.Emission = new Color(1, 1, 0) },
        { "given another mesh", (r, _) => r.Mesh = Mesh.Sphere(1) },
        { "given another material", (r, _) => r.Material = new Material("other") },
        { "highlighted", (r, _) => r.LightProbeUsage = LightProbeUsage.CustomProvided },
        { "no longer static", (r, _) => r.IsStatic = false },
        { "switched off", (r, _) => r.Enabled = false },
        { "hidden with its parent", (_, parent) => parent.SetActive(false) },
        { "destroyed", (r, _) => r.Engine.Destroy(r.GameObject) },
    };

    /// <summary>
    /// The version must hold while only the car moves, rise after the change, and hold again on one
    /// more Gather, which shows that the scenery is not gathered anew each time from then on.
    /// </summary>
    [Theory]
    [MemberData(nameof(StaticChanges))]
    public void Static_scenery_is_gathered_once_and_again_only_when_something_in_it_changes(string change, Action<MeshRenderer, GameObject> apply)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        GameObject parent = null!;
        MeshRenderer house = null!;
        host.BuildScene(_ =>
        {
            parent = e.Create("street");
            house = Renderer(e, "house", Mesh.Cube(), new Material("wall"), new Vector3(3, 0, 0), parent);
            house.IsStatic = true;
            Renderer(e, "car", Mesh.Cube(), new Material("paint"), Vector3.Zero);
        });
        var q = new RenderQueue(e);
        q.Gather();
        int version = q.StaticVersion;
        var before = Assert.Single(Assert.Single(q.StaticBatches).Instances);
        Assert.Same(house, before.Renderer);

        // A moving thing moving, a frame passing: the static scenery stays as it was gathered.
        e.Find("car")!.Transform.LocalPosition = new Vector3(5, 0, 5);
        host.Step(2);
        q.Gather();
        Assert.Equal(version, q.StaticVersion);
        Assert.Equal(new Vector3(5, 0, 5), Assert.Single(Assert.Single(q.Batches).Instances).World.Translation);

        apply(house, parent);
        q.Gather();
        Assert.True(q.StaticVersion > version, change);
        var now = q.StaticBatches.SelectMany(b => b.Instances).Where(i => ReferenceEquals(i.Renderer, house)).ToList();
        var moving = q.Batches.SelectMany(b => b.Instances).Where(i => ReferenceEquals(i.Renderer, house)).ToList();
        // Three outcomes follow: a gone house is in neither list (0 and 0), a house that lost
        // IsStatic is in the moving list (0 and 1), and otherwise it stays in the static one (1
        // and 0).
        bool gone = !house.IsActiveAndEnabled || house.IsDestroyed;
        Assert.Equal(gone || !house.IsStatic ? 0 : 1, now.Count);
        Assert.Equal(!gone && !house.IsStatic ? 1 : 0, moving.Count);
        if (now.Count == 1)
        {
            var i = now[0];
            Assert.Equal(house.WorldMatrix, i.World);
            Assert.Equal(house.LightProbeUsage == LightProbeUsage.CustomProvided, i.Highlighted);
        }
        version = q.StaticVersion;
        q.Gather();
        Assert.Equal(version, q.StaticVersion);
    }

    [Fact]
    public void World_matrices_follow_moves_of_the_object_and_of_its_parents()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        GameObject root = null!;
        MeshRenderer r = null!;
        host.BuildScene(_ =>
        {
            root = e.Create("root");
            r = Renderer(e, "child", Mesh.Cube(), new Material("m"), new Vector3(1, 0, 0), root);
        });
        var q = new RenderQueue(e);
        q.Gather();
        Assert.Equal(new Vector3(1, 0, 0), q.Batches[0].Instances[0].World.Translation);

        // A quarter turn about Y takes the child's offset (1, 0, 0) to (0, 0, -1), and the
        // parent's height adds 5, giving the (0, 5, -1) checked at the end.
        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        q.Gather();
        var world = q.Batches[0].Instances[0].World;

        // Row vectors: a point times the matrix lands where the transform says.
        var expected = r.Transform.TransformPoint(new Vector3(0, 0, 1));
        var got = Vector3.Transform(new Vector3(0, 0, 1), world);
        // A point off the origin checks the rotation as well as the translation: (0, 0, 1) should
        // land at (1, 5, -1). The tolerance absorbs float rounding from the turn.
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{got} vs {expected}");
        Assert.True(Vector3.Distance(new Vector3(0, 5, -1), world.Translation) < 1e-4f, world.Translation.ToString());
    }

    [Fact]
    public void The_frame_takes_the_deepest_enabled_camera_directional_lights_and_the_sky()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        Camera near = null!;
        Camera far = null!;
        host.BuildScene(_ =>
        {
            near = e.Create("Near").AddComponent<Camera>();
            near.Depth = 1;
            far = e.Create("Far").AddComponent<Camera>();
            far.Depth = 3;
            far.FieldOfView = 50;
            far.Transform.Position = new Vector3(0, 2, 10);
            var sun = e.Create("Sun");
            // Looking straight down from an object that was never moved gives the direction (0,
            // -1, 0) expected later. The light's Type keeps its default, which the queue lists as
            // directional.
            sun.Transform.LookAt(new Vector3(0, -1, 0));
            var light = sun.AddComponent<Light>();
            light.Intensity = 1.5f;
            var lamp = e.Create("Lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
        });
        var sky = new SkyMaterial("sky");
        sky.SetFloat(SkyMaterial.RotationProperty, 42f);
        e.RenderSettings.Skybox = sky;
        e.RenderSettings.FogEnabled = true;
        var q = new RenderQueue(e);

        q.Gather();
        Assert.Same(far, q.Camera!.Value.Source);
        Assert.Equal(50f, q.Camera.Value.FieldOfView);
        // The view matrix takes the camera's position to the origin.
        Assert.True(Vector3.Transform(new Vector3(0, 2, 10), q.Camera.Value.View).Length() < 1e-4f);
        var sun = Assert.Single(q.DirectionalLights);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), sun.Direction) < 1e-4f);
        Assert.Equal(1.5f, sun.Intensity);
        Assert.Single(q.PointLights);
        Assert.Equal(42f, q.SkyRotation);
        Assert.True(q.Settings.FogEnabled);

        // With the deeper camera disabled the queue falls back to the other one, and once that
        // one's object is inactive too Camera is null, so readers of the queue must allow for a
        // frame without a camera.
        far.Enabled = false;
        q.Gather();
        Assert.Same(near, q.Camera!.Value.Source);
        near.GameObject.SetActive(false);
        q.Gather();
        Assert.Null(q.Camera);
        Assert.Null(Camera.Current(e));
    }

    /// <summary>
    /// Being enabled is not enough: before a step the emitter has no particles and is not listed,
    /// after ten frames it is. Disabling it removes it at the next Gather, although no time has
    /// passed for its particles to die.
    /// </summary>
    [Fact]
    public void Emitters_with_live_particles_are_listed()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        ParticleEmitter emitter = null!;
        host.BuildScene(_ => emitter = e.Create("Jet").AddComponent<ParticleEmitter>());
        var q = new RenderQueue(e);
        q.Gather();
        Assert.Empty(q.Emitters);

        host.Step(10);
        q.Gather();
        Assert.Same(emitter, Assert.Single(q.Emitters));
        emitter.Enabled = false;
        q.Gather();
        Assert.Empty(q.Emitters);
    }
}
