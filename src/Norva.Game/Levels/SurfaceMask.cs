using System.Numerics;

namespace Norva.Game.Levels;

/// <summary>
/// Which ground cells a level's drivable strips cover, rasterised once at a metre a cell, so a
/// map can ask about thousands of points a frame without walking the strips each time.
/// </summary>
public sealed class SurfaceMask
{
    private readonly bool[] _cells;
    private readonly int _size;
    private readonly float _half;

    public SurfaceMask(float extent, IEnumerable<(Vector2 From, Vector2 To, float HalfWidth)> strips)
    {
        _half = extent / 2f;
        _size = (int)MathF.Ceiling(extent);
        _cells = new bool[_size * _size];
        foreach (var (from, to, halfWidth) in strips)
        {
            var min = Vector2.Min(from, to) - new Vector2(halfWidth);
            var max = Vector2.Max(from, to) + new Vector2(halfWidth);
            for (int cz = Cell(min.Y); cz <= Cell(max.Y); cz++)
            {
                for (int cx = Cell(min.X); cx <= Cell(max.X); cx++)
                {
                    var p = new Vector2(cx - _half + 0.5f, cz - _half + 0.5f);
                    var ab = to - from;
                    float t = Math.Clamp(Vector2.Dot(p - from, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    if (Vector2.Distance(p, from + ab * t) <= halfWidth)
                    {
                        _cells[cz * _size + cx] = true;
                    }
                }
            }
        }
    }

    private int Cell(float coordinate) => Math.Clamp((int)MathF.Floor(coordinate + _half), 0, _size - 1);

    public bool Covers(float x, float z)
    {
        float fx = x + _half;
        float fz = z + _half;
        if (fx < 0f || fz < 0f || fx >= _size || fz >= _size)
        {
            return false;
        }
        return _cells[(int)fz * _size + (int)fx];
    }
}
