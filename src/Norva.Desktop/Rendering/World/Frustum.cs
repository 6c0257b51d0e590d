using System.Numerics;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// The six planes of a view (System.Numerics row vectors, depth 0..1), inward-facing, and
/// conservative visibility tests against them: a false answer means surely out of view.
/// </summary>
internal static class Frustum
{
    public static void Planes(Matrix4x4 viewProj, Vector4[] planes)
    {
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;   // left
        planes[1] = c4 - c1;   // right
        planes[2] = c4 + c2;   // bottom
        planes[3] = c4 - c2;   // top
        planes[4] = c3;        // near (depth 0)
        planes[5] = c4 - c3;   // far
        for (int i = 0; i < 6; i++)
        {
            var n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z);
            float len = n.Length();
            if (len > 0)
            {
                planes[i] /= len;
            }
        }
    }

    public static bool BoxVisible(Vector4[] planes, Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            // The corner furthest along the plane's normal.
            var corner = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            if (p.X * corner.X + p.Y * corner.Y + p.Z * corner.Z + p.W < 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The mesh's bounding sphere placed by <paramref name="world"/> touches the view.</summary>
    public static bool SphereVisible(Vector4[] planes, EngineMesh mesh, in Matrix4x4 world)
    {
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return SphereVisible(planes, center, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    public static bool SphereVisible(Vector4[] planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
