using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Scenes;

/// <summary>A station's still shell merged into a few renderers that draw what its parts drew.</summary>
public sealed class MergeStillTests
{
    [Fact]
    public void A_shell_draws_one_renderer_per_surface_with_its_parts_in_place_and_leaves_the_rest_alone()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        var kit = new SceneKit(e);
        var station = kit.Empty("Station", null, new Vector3(100f, 0f, 40f), 90f);
        var shell = kit.Empty("Shell", station, new Vector3(3f, 0f, 0f));
        var red = kit.Material("red", Color.FromHex("#D62828"), 0.4f);
        var blue = kit.Material("blue", Color.FromHex("#1F7AE0"), 0.4f);
        var shiny = kit.Material("shiny", Color.White, 0.9f);
        var glass = kit.Material("glass", Color.White.WithAlpha(0.5f), 0.4f);
        var wall = kit.Box("Wall", shell, new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, 10f), red, solid: true);
        kit.Box("Door", wall, new Vector3(0f, -1f, 4f), new Vector3(0.4f, 2f, 1f), blue);
        var pipe = kit.Cylinder("Pipe", shell, new Vector3(2f, 3f, 0f), 0.1f, 5f, shiny, Vector3.UnitX);
        var pane = kit.Box("Pane", shell, new Vector3(1f, 2f, 0f), new Vector3(0.05f, 2f, 2f), glass);
        var person = kit.Box("Person", shell, new Vector3(1f, 0.9f, 2f), new Vector3(0.5f, 1.8f, 0.3f), red);
        var hidden = kit.Box("Hidden", shell, new Vector3(1f, 0.5f, -2f), new Vector3(1f, 1f, 1f), red);
        hidden.SetActive(false);
        var shellBefore = Corners(wall).Concat(Corners(pipe)).ToList();
        shell.SetActive(false);

        var merged = kit.MergeStill(shell, person);

        // Red and blue share a surface (their colours go into the vertices); the glossy pipe has its own.
        Assert.Equal(2, merged.Count);
        var renderers = merged.Select(o => o.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(12 + 12, renderers.Single(r => r.Material!.Glossiness == 0.4f).Mesh!.TriangleCount);
        Assert.All(renderers, r => Assert.Equal(Color.White, r.Material!.Color));
        Assert.Contains(Color.FromHex("#1F7AE0"), renderers.SelectMany(r => r.Mesh!.Colors!));
        // The merged parts draw no more; the kept, see-through and hidden ones still do; colliders stay.
        Assert.False(wall.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(pipe.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(new[] { pane, person, hidden }, o => Assert.True(o.GetComponent<MeshRenderer>()!.Enabled, o.Name));
        Assert.NotNull(wall.GetComponent<BoxCollider>());

        // Shown, and moved with the station, the merged meshes stand where the parts stood.
        shell.SetActive(true);
        foreach (var offset in new[] { Vector3.Zero, new Vector3(0f, 0f, 50f) })
        {
            station.Transform.LocalPosition += offset;
            var drawn = renderers.SelectMany(r => r.Mesh!.Positions.Select(p => Vector3.Transform(p, r.GameObject.Transform.LocalToWorld))).ToList();
            Assert.All(shellBefore, c => Assert.Contains(drawn, m => Vector3.Distance(m, c + offset) < 1e-3f));
        }
    }

    private static IEnumerable<Vector3> Corners(GameObject o)
    {
        var r = o.GetComponent<MeshRenderer>()!;
        return r.Mesh!.Positions.Select(p => Vector3.Transform(p, o.Transform.LocalToWorld));
    }
}
