using System.Numerics;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// A coarse depth picture of the solid boxes in view (the town's buildings), for skipping the
/// static cells that stand wholly behind them: at street level most of the town is hidden by the
/// blocks along the street. Conservative throughout, so nothing visible is ever skipped: a pixel
/// of the picture counts as covered only where one box covers all of it, at the farthest depth
/// that box has over it, and a cell is hidden only when every pixel its bounds can touch is
/// covered nearer than the cell's nearest point.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 128;
    public const int Height = 72;

    /// <summary>A box nearer than this on screen (pixels of the picture) hides too little to be worth drawing.</summary>
    private const int MinPixels = 4;

    private readonly float[] _depth = new float[Width * Height];
    private readonly float[] _entry = new float[(Width + 1) * (Height + 1)];
    private readonly List<(Matrix4x4 World, Vector3 Min, Vector3 Max)> _boxes = [];
    private readonly Vector3[] _corners = new Vector3[8];
    private Matrix4x4 _view;
    private float _tanX;
    private float _tanY;
    private float _near;
    private float _reach;

    /// <summary>Occluders rasterised this frame (for the profile).</summary>
    public int Occluders { get; private set; }

    /// <summary>Starts a frame seen through <paramref name="view"/> (System.Numerics, looking down -Z).</summary>
    public void Begin(in Matrix4x4 view, float fovYDegrees, float aspect, float near, float reach)
    {
        _view = view;
        _tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _near = near;
        _reach = reach;
        _boxes.Clear();
        Occluders = 0;
    }

    /// <summary>A solid box: the local bounds <paramref name="min"/>..<paramref name="max"/> placed by <paramref name="world"/>.</summary>
    public void Add(in Matrix4x4 world, Vector3 min, Vector3 max) => _boxes.Add((world, min, max));

    /// <summary>Draws the boxes added since <see cref="Begin"/> into the picture.</summary>
    public void Rasterize()
    {
        Array.Fill(_depth, float.PositiveInfinity);
        foreach (var (world, min, max) in _boxes)
        {
            Draw(world, min, max);
        }
    }

    private void Draw(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        // The box in view space: centre and three half axes.
        var toView = world * _view;
        var centre = Vector3.Transform((min + max) * 0.5f, toView);
        var half = (max - min) * 0.5f;
        Span<Vector3> axis = [
            Vector3.TransformNormal(Vector3.UnitX, toView) * half.X,
            Vector3.TransformNormal(Vector3.UnitY, toView) * half.Y,
            Vector3.TransformNormal(Vector3.UnitZ, toView) * half.Z,
        ];
        // Beyond the draw distance it hides nothing that is drawn.
        if (-centre.Z - (axis[0].Length() + axis[1].Length() + axis[2].Length()) > _reach)
        {
            return;
        }
        // Forward is -Z in view space; flip so depths count forward from the eye.
        centre = new Vector3(centre.X, centre.Y, -centre.Z);
        for (int i = 0; i < 3; i++)
        {
            axis[i] = new Vector3(axis[i].X, axis[i].Y, -axis[i].Z);
        }
        if (!ScreenRect(centre, axis, out int x0, out int y0, out int x1, out int y1))
        {
            return;
        }
        if ((x1 - x0) * (y1 - y0) < MinPixels)
        {
            return;
        }
        Span<Vector3> normal = stackalloc Vector3[3];
        Span<float> along = stackalloc float[3];
        Span<float> extent = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            extent[i] = axis[i].Length();
            if (extent[i] < 1e-5f)
            {
                return;
            }
            normal[i] = axis[i] / extent[i];
            along[i] = Vector3.Dot(normal[i], centre);
        }
        if (MathF.Abs(along[0]) <= extent[0] && MathF.Abs(along[1]) <= extent[1] && MathF.Abs(along[2]) <= extent[2])
        {
            // The eye is inside: none of its faces is seen from here.
            return;
        }
        // Where the ray through each pixel corner enters the box (its forward depth), or infinity.
        int stride = Width + 1;
        for (int gy = y0; gy <= y1; gy++)
        {
            float sy = 1f - 2f * gy / Height;
            for (int gx = x0; gx <= x1; gx++)
            {
                float sx = 2f * gx / Width - 1f;
                var dir = new Vector3(sx * _tanX, sy * _tanY, 1f);
                float enter = 0f;
                float leave = float.PositiveInfinity;
                for (int i = 0; i < 3 && enter <= leave; i++)
                {
                    float f = Vector3.Dot(normal[i], dir);
                    float e = along[i];
                    if (MathF.Abs(f) < 1e-7f)
                    {
                        if (MathF.Abs(e) > extent[i])
                        {
                            leave = -1f;
                        }
                        continue;
                    }
                    float ta = (e - extent[i]) / f;
                    float tb = (e + extent[i]) / f;
                    if (ta > tb)
                    {
                        (ta, tb) = (tb, ta);
                    }
                    enter = MathF.Max(enter, ta);
                    leave = MathF.Min(leave, tb);
                }
                // A box the near plane cuts shows no front face there: its inside is not drawn.
                _entry[gy * stride + gx] = enter <= leave && enter >= _near ? enter : float.PositiveInfinity;
            }
        }
        // A pixel is this box's only where all four corner rays hit it; the box is convex, so then
        // all of the pixel does, and its front is farthest at one of the corners.
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                int c = py * stride + px;
                float d = MathF.Max(MathF.Max(_entry[c], _entry[c + 1]), MathF.Max(_entry[c + stride], _entry[c + stride + 1]));
                ref float at = ref _depth[py * Width + px];
                if (d < at)
                {
                    at = d;
                }
            }
        }
        Occluders++;
    }

    /// <summary>
    /// The corner grid span (inclusive) that the box's part in front of the near plane covers,
    /// clamped to the screen; false when none of it is on screen.
    /// </summary>
    private bool ScreenRect(Vector3 centre, ReadOnlySpan<Vector3> axis, out int x0, out int y0, out int x1, out int y1)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            p[i] = centre + ((i & 1) != 0 ? axis[0] : -axis[0]) + ((i & 2) != 0 ? axis[1] : -axis[1]) + ((i & 4) != 0 ? axis[2] : -axis[2]);
        }
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        void Take(Vector3 q)
        {
            float sx = q.X / (q.Z * _tanX);
            float sy = q.Y / (q.Z * _tanY);
            minX = MathF.Min(minX, sx);
            maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy);
            maxY = MathF.Max(maxY, sy);
        }
        for (int i = 0; i < 8; i++)
        {
            if (p[i].Z >= _near)
            {
                Take(p[i]);
            }
            // Each edge once (to the corner with one more bit set): where it crosses the near plane.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0)
                {
                    continue;
                }
                var a = p[i];
                var b = p[i | bit];
                if ((a.Z < _near) != (b.Z < _near))
                {
                    float t = (_near - a.Z) / (b.Z - a.Z);
                    Take(a + (b - a) * t);
                }
            }
        }
        x0 = y0 = x1 = y1 = 0;
        if (float.IsPositiveInfinity(minX))
        {
            return false;
        }
        // Screen y grows upward, the grid's rows downward.
        x0 = Math.Clamp((int)MathF.Floor((minX + 1f) * 0.5f * Width), 0, Width);
        x1 = Math.Clamp((int)MathF.Ceiling((maxX + 1f) * 0.5f * Width), 0, Width);
        y0 = Math.Clamp((int)MathF.Floor((1f - maxY) * 0.5f * Height), 0, Height);
        y1 = Math.Clamp((int)MathF.Ceiling((1f - minY) * 0.5f * Height), 0, Height);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// The world box <paramref name="min"/>..<paramref name="max"/> is surely hidden behind the
    /// boxes drawn: every pixel it can touch is covered nearer than its nearest point.
    /// </summary>
    public bool Hidden(Vector3 min, Vector3 max)
    {
        if (Occluders == 0)
        {
            return false;
        }
        var c = _corners;
        for (int i = 0; i < 8; i++)
        {
            var w = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var v = Vector3.Transform(w, _view);
            c[i] = new Vector3(v.X, v.Y, -v.Z);
            if (c[i].Z < _near)
            {
                return false;
            }
        }
        float nearest = float.PositiveInfinity;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var q in c)
        {
            nearest = MathF.Min(nearest, q.Z);
            float sx = q.X / (q.Z * _tanX);
            float sy = q.Y / (q.Z * _tanY);
            minX = MathF.Min(minX, sx);
            maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy);
            maxY = MathF.Max(maxY, sy);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((minX + 1f) * 0.5f * Width));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX + 1f) * 0.5f * Width));
        int y0 = Math.Max(0, (int)MathF.Floor((1f - maxY) * 0.5f * Height));
        int y1 = Math.Min(Height - 1, (int)MathF.Floor((1f - minY) * 0.5f * Height));
        if (x0 > x1 || y0 > y1)
        {
            // Off the picture: the frustum test decides, not this.
            return false;
        }
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                if (_depth[row + x] >= nearest)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
