using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>The part of the window a stage's subject may fill, in window pixels.</summary>
public readonly record struct ScreenArea(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;

    public float Height => Y1 - Y0;

    /// <summary>
    /// The window less what the menus keep along each edge, in reference pixels (scaled as the
    /// canvases scale), so the area follows the cards at every window size.
    /// </summary>
    public static ScreenArea Free(Vector2 window, ScreenReserve reserve)
    {
        float s = Norva.Engine.UI.UiSystem.ScaleFor(window);
        return new ScreenArea(reserve.Left * s, reserve.Top * s, window.X - reserve.Right * s, window.Y - reserve.Bottom * s);
    }
}

/// <summary>What the panels of a menu take along each window edge, in reference pixels.</summary>
public readonly record struct ScreenReserve(float Left, float Top, float Right, float Bottom);

/// <summary>
/// Places a camera so a set of points (a turntable's rim, the car's corners) fills a screen
/// area as far as it can, seen from a given heading and downward pitch: the camera backs off
/// until the points' screen box fits the area, and shifts so the box sits in the area's middle.
/// </summary>
public static class StageFraming
{
    public static (Vector3 Position, Quaternion Rotation) Frame(ReadOnlySpan<Vector3> points, float yawDegrees, float pitchDegrees, float fovDegrees, Vector2 window, ScreenArea area)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("nothing to frame", nameof(points));
        }
        float aspect = window.X > 0f && window.Y > 0f ? window.X / window.Y : 16f / 9f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * MathUtil.Deg2Rad);
        var basis = new Basis(rotation, MathF.Tan(Math.Clamp(fovDegrees, 1f, 170f) * MathUtil.Deg2Rad / 2f), aspect);
        var min = points[0];
        var max = points[0];
        float reach = 0f;
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        foreach (var p in points)
        {
            reach = MathF.Max(reach, Vector3.Distance(p, centre));
        }
        // The area in the view's -1..1 units (y up); a window narrower than the area still gets a sensible view.
        var want = new Box(
            Math.Clamp(area.X0 / window.X * 2f - 1f, -1f, 1f), Math.Clamp(1f - area.Y1 / window.Y * 2f, -1f, 1f),
            Math.Clamp(area.X1 / window.X * 2f - 1f, -1f, 1f), Math.Clamp(1f - area.Y0 / window.Y * 2f, -1f, 1f));
        if (want.Width < 0.05f || want.Height < 0.05f)
        {
            want = new Box(-0.9f, -0.9f, 0.9f, 0.9f);
        }

        // Back off until the box fits (it shrinks as the camera backs off), shifting it onto the area's middle each time.
        float near = reach * 1.05f + 0.1f;
        float far = reach * 60f + 10f;
        var best = basis.Place(centre, far, points, want);
        for (int i = 0; i < 28; i++)
        {
            float mid = (near + far) * 0.5f;
            var at = basis.Place(centre, mid, points, want);
            if (at.Fits)
            {
                far = mid;
                best = at;
            }
            else
            {
                near = mid;
            }
        }
        return (best.Position, rotation);
    }

    /// <summary>Points round an upright cylinder (a turntable, the room a turning car sweeps): two rings of sixteen.</summary>
    public static Vector3[] Ring(Vector3 centre, float radius, float bottom, float top)
    {
        var points = new Vector3[32];
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var round = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            points[i] = centre + round + new Vector3(0f, bottom, 0f);
            points[i + 16] = centre + round + new Vector3(0f, top, 0f);
        }
        return points;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public float Width => X1 - X0;

        public float Height => Y1 - Y0;

        public Vector2 Centre => new((X0 + X1) * 0.5f, (Y0 + Y1) * 0.5f);
    }

    private readonly record struct Placed(Vector3 Position, bool Fits);

    private readonly struct Basis(Quaternion rotation, float tanHalf, float aspect)
    {
        private readonly Vector3 _forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        private readonly Vector3 _right = Vector3.Transform(Vector3.UnitX, rotation);
        private readonly Vector3 _up = Vector3.Transform(Vector3.UnitY, rotation);

        public Placed Place(Vector3 centre, float distance, ReadOnlySpan<Vector3> points, Box want)
        {
            var shift = Vector2.Zero;
            Box seen = default;
            Vector3 eye = default;
            for (int pass = 0; pass < 8; pass++)
            {
                eye = centre - _forward * distance + _right * shift.X + _up * shift.Y;
                if (!Project(eye, points, out seen))
                {
                    return new Placed(eye, false);
                }
                // Moving the eye right moves the picture left, by the shift over the depth.
                var miss = want.Centre - seen.Centre;
                shift -= new Vector2(miss.X * distance * tanHalf * aspect, miss.Y * distance * tanHalf);
            }
            bool fits = seen.Width <= want.Width && seen.Height <= want.Height
                && seen.X0 >= want.X0 - 0.005f && seen.X1 <= want.X1 + 0.005f && seen.Y0 >= want.Y0 - 0.005f && seen.Y1 <= want.Y1 + 0.005f;
            return new Placed(eye, fits);
        }

        private bool Project(Vector3 eye, ReadOnlySpan<Vector3> points, out Box box)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                var v = p - eye;
                float z = Vector3.Dot(v, _forward);
                if (z < 0.05f)
                {
                    box = default;
                    return false;
                }
                float x = Vector3.Dot(v, _right) / (z * tanHalf * aspect);
                float y = Vector3.Dot(v, _up) / (z * tanHalf);
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y);
            }
            box = new Box(x0, y0, x1, y1);
            return true;
        }
    }
}
