/*
 * Exercises the static helpers behind the window host with plain values: option parsing, display
 * detection, input mapping, UI geometry, mesh splitting and view culling. Expected results come
 * from hand-worked cases or from the source data itself, as when split meshes are put together
 * again. The tests keep no shared state; the culling tests each build their planes anew through
 * View, so both judge the same camera.
 */
using System.Numerics;
using Norva.Desktop.Input;
using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Rendering.World;
using Norva.Desktop.Window;

namespace Norva.Window.Tests;

/// <summary>The window host's pieces that work without a window.</summary>
public class HostPartsTests
{
    /// <summary>
    /// The cases pin the edges: a width of 320 passes and 319 does not, 16385 is too wide, an
    /// upper-case X and outer spaces are accepted. A refused text must also leave both out values
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1920X1080", true, 1920, 1080)]
    [InlineData(" 800x600 ", true, 800, 600)]
    [InlineData("320x200", true, 320, 200)]
    [InlineData("319x200", false, 0, 0)]
    [InlineData("16385x900", false, 0, 0)]
    [InlineData("1280", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("-1280x720", false, 0, 0)]
    [InlineData("1280x720x3", false, 0, 0)]
    [InlineData("wide", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Window_sizes_parse_from_width_x_height(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, WindowOptions.TryParseSize(text, out int w, out int h));
        Assert.Equal((width, height), (w, h));
    }

    [SkippableFact]
    public void A_display_is_either_an_x11_or_a_wayland_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are only looked for on Linux");
        // Stands in for the process environment. A name not listed yields the default tuple, whose
        // Value is null, just as an unset variable would.
        Func<string, string?> Env(params (string Key, string Value)[] vars) => key => vars.FirstOrDefault(v => v.Key == key).Value;

        Assert.Null(WindowHost.DisplayProblem(Env(("DISPLAY", ":99"))));
        Assert.Null(WindowHost.DisplayProblem(Env(("WAYLAND_DISPLAY", "wayland-0"))));
        // An empty DISPLAY has to count as no display at all, and the message must name both ways
        // out.
        var problem = WindowHost.DisplayProblem(Env(("DISPLAY", "")));
        Assert.NotNull(problem);
        Assert.Contains("--headless", problem);
        Assert.Contains("xvfb-run", problem);
    }

    [Fact]
    public void Every_engine_key_is_read_from_its_own_keyboard_key()
    {
        var keys = InputMapper.Keys;
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).Order();
        // Comparing sorted lists catches a missing engine key as well as one mapped twice.
        Assert.Equal(expected, keys.Select(k => k.Key).Order());
        Assert.Equal(keys.Count, keys.Select(k => k.Raylib).Distinct().Count());
        // The checks above would still pass if two keys were swapped, so a few pairs are pinned by
        // name.
        Assert.Contains((Key.D7, Raylib_cs.KeyboardKey.Seven), keys);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), keys);
        Assert.Contains((Key.Escape, Raylib_cs.KeyboardKey.Escape), keys);
    }

    /// <summary>
    /// The cases fit a dead zone of 0.12 with the rest stretched to full range: (0.56 - 0.12) / (1
    /// - 0.12) = 0.5. Without the stretch, steering would jump at the zone's edge. Overshoot is
    /// clamped and NaN reads as centred.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.12f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.56f, 0.5f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_keep_their_full_range(float raw, float steer)
    {
        Assert.Equal(steer, InputMapper.DeadZone(raw), 3);
    }

    /// <summary>
    /// The order of calls matters, because seen carries over from one to the next. Until a negative
    /// value arrives the raw value is taken as 0 to 1; afterwards -1 to 1 is mapped by (raw + 1) /
    /// 2, so the same raw 0 reads first as 0 and later as 0.5.
    /// </summary>
    [Fact]
    public void Triggers_read_0_to_1_and_a_driver_reporting_0_at_rest_does_not_half_press_them()
    {
        bool seen = false;
        Assert.Equal(0f, InputMapper.Trigger(0f, ref seen));    // untouched trigger on such a driver
        Assert.Equal(0.5f, InputMapper.Trigger(0.5f, ref seen));
        Assert.Equal(0f, InputMapper.Trigger(-1f, ref seen));   // now seen at rest
        Assert.True(seen);
        Assert.Equal(0.5f, InputMapper.Trigger(0f, ref seen));
        Assert.Equal(1f, InputMapper.Trigger(1f, ref seen));
        Assert.Equal(0f, InputMapper.Trigger(float.NaN, ref seen));
    }

    /// <summary>
    /// The angle is measured at the box's centre, (50, 40). The corner lies 50 across and 40 up,
    /// and atan(50 / 40) is about 51.34 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f)]        // 12 o'clock: top middle
    [InlineData(90f, 100f, 40f)]     // 3 o'clock: right middle
    [InlineData(180f, 50f, 80f)]     // 6 o'clock: bottom middle
    [InlineData(270f, 0f, 40f)]      // 9 o'clock: left middle
    [InlineData(51.34f, 100f, 0f)]   // towards the top-right corner of a 100x80 box
    public void A_radial_fill_runs_clockwise_from_the_top_along_the_rectangle(float degrees, float x, float y)
    {
        var p = UiRenderer.Edge(new UiRect(0, 0, 100, 80), degrees * MathF.PI / 180f);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
    }

    [Fact]
    public void A_large_mesh_is_cut_into_parts_that_keep_every_triangle()
    {
        var mesh = Mesh.Sphere(1f, 12, 16);
        const int max = 50;

        var parts = GpuMesh.Partition(mesh, max);

        Assert.True(parts.Count > 1);
        var triangles = new List<Vector3>();
        foreach (var (vertices, indices) in parts)
        {
            Assert.NotNull(vertices);
            Assert.InRange(vertices.Count, 3, max);
            Assert.Equal(0, indices.Length % 3);
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Count - 1));
            // Part indices are local to the part; vertices maps them back to the source mesh's own
            // numbering.
            triangles.AddRange(indices.Select(i => mesh.Positions[vertices[i]]));
        }
        // Compared in sequence, so the parts must also keep the triangles' order and winding.
        Assert.Equal(mesh.Indices.Select(i => mesh.Positions[i]), triangles);
    }

    [Fact]
    public void A_mesh_that_fits_goes_up_whole()
    {
        var mesh = Mesh.Cube();
        var parts = GpuMesh.Partition(mesh, GpuMesh.MaxVerticesPerPart);
        var (vertices, indices) = Assert.Single(parts);
        // Null vertices mean the mesh's own vertices serve unchanged, and the index array is
        // passed on without a copy.
        Assert.Null(vertices);
        Assert.Same(mesh.Indices, indices);
    }
}

/// <summary>What the renderer skips as out of view: a wrong sign here blanks the world or culls nothing.</summary>
public class FrustumTests
{
    private static Vector4[] View()
    {
        // At the origin looking down -Z, 60 degrees high, 16:9, 0.1 to 100 m.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        var planes = new Vector4[6];
        // System.Numerics multiplies row vectors, so view comes before projection; swapped, the
        // planes would be meaningless.
        Frustum.Planes(view * proj, planes);
        return planes;
    }

    [Theory]
    [InlineData(0f, 0f, -10f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, false)]     // behind
    [InlineData(0f, 0f, -150f, false)]   // past the far plane
    [InlineData(-60f, 0f, -10f, false)]  // far to the left
    [InlineData(60f, 0f, -10f, false)]   // far to the right
    [InlineData(0f, 40f, -10f, false)]   // overhead
    [InlineData(0f, -40f, -10f, false)]  // underfoot
    [InlineData(12f, 0f, -10f, true)]    // centre out of view, one side poking in
    public void Boxes_out_of_view_are_skipped_and_boxes_in_view_kept(float x, float y, float z, bool visible)
    {
        var c = new Vector3(x, y, z);
        // The box is 4 m wide. At 10 m the view reaches 10 * tan(30°) * 16 / 9, about 10.3 m, to
        // each side, so a centre at x = 12 is outside while the box's edge at 10 is inside.
        Assert.Equal(visible, Frustum.BoxVisible(View(), c - new Vector3(2f), c + new Vector3(2f)));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]
    [InlineData(0f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, 10f, 12f, true)]   // scaled up, it reaches round the camera
    [InlineData(-30f, 0f, -10f, 1f, false)]
    public void Moving_renderers_are_tested_by_their_scaled_bounds(float x, float y, float z, float scale, bool visible)
    {
        // Scale comes first so that it leaves the position alone; the other way round, a scale of
        // 12 would move z = 10 to 120.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(visible, Frustum.SphereVisible(View(), Mesh.Cube(1f), world));
    }
}
