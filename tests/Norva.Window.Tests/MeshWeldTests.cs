/*
 * Runs GpuMesh.Weld on a sphere, a hand-built crease and a tinted merge, then compares the mesh
 * before and after. Welding renumbers vertices, so the raw arrays cannot be compared; attributes
 * are read through the indices instead, one value per triangle corner in drawing order.
 */
using System.Numerics;
using Norva.Desktop.Rendering.World;

namespace Norva.Window.Tests;

/// <summary>Corners shared before upload: a wrong merge would tear or recolour a mesh.</summary>
public class MeshWeldTests
{
    /// <summary>
    /// Expands a mesh to one position per index, so two meshes with different vertex numbering are
    /// equal only if they have the same triangles in the same order.
    /// </summary>
    private static Vector3[] Corners(Mesh m) => m.Indices.Select(i => m.Positions[i]).ToArray();

    [Fact]
    public void A_sphere_shares_its_corners_and_keeps_every_triangle()
    {
        var sphere = Mesh.Sphere(1f, 6, 10);

        var welded = GpuMesh.Weld(sphere);

        // Fewer than half the vertices may remain, so a weld that merges only a few corners fails
        // too.
        Assert.True(welded.Positions.Length < sphere.Positions.Length / 2);
        Assert.Equal(Corners(sphere), Corners(welded));
        // Position alone is not enough: a corner merged with one of another normal or texture
        // coordinate would show up here.
        Assert.Equal(sphere.Indices.Select(i => sphere.Normals[i]), welded.Indices.Select(i => welded.Normals[i]));
        Assert.Equal(sphere.Indices.Select(i => sphere.Uvs[i]), welded.Indices.Select(i => welded.Uvs[i]));
    }

    [Fact]
    public void Corners_at_one_place_that_differ_in_normal_or_colour_stay_apart()
    {
        // Two triangles meeting at an edge: same positions, different normals (a crease), and a
        // third one over the first with another tint.
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new[] { Color.White, Color.White, Color.White, Color.White, Color.White, Color.White, Color.Black, Color.Black, Color.Black };
        // The texture coordinates are all zero, so they separate nothing: corners 0 and 3 differ
        // only in normal, 0 and 6 only in colour.
        var mesh = new Mesh("crease", p, n, new Vector2[9], [0, 2, 1, 3, 5, 4, 6, 8, 7], c);

        var welded = GpuMesh.Weld(mesh);

        // With nothing to merge, the very same mesh object comes back, not an equal copy.
        Assert.Same(mesh, welded);
    }

    [Fact]
    public void Tints_of_a_merged_mesh_survive_the_weld()
    {
        var parts = new[]
        {
            (Mesh.Cube(), Matrix4x4.Identity, Color.White),
            (Mesh.Sphere(0.5f, 4, 6), Matrix4x4.CreateTranslation(3, 0, 0), new Color(1f, 0f, 0f)),
        };
        var merged = Mesh.Combine("two", parts);

        var welded = GpuMesh.Weld(merged);

        Assert.True(welded.Positions.Length < merged.Positions.Length);
        Assert.Equal(merged.Indices.Select(i => merged.Colors![i]), welded.Indices.Select(i => welded.Colors![i]));
        Assert.Equal(Corners(merged), Corners(welded));
    }
}
