using System.Collections.Immutable;
using System.Numerics;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Modes.Parking;

/// <summary>One stretch of the autopilot's way through a parking course: points, the speed to hold, forward or reversing.</summary>
public sealed record ParkingLeg(ImmutableArray<Vector2> Points, float Speed, bool Reverse);

/// <summary>
/// Lays out a parking course like a turtle driving it: aisles lined with parked cars, turns at
/// the lot's crossings, cones, barriers and road blocks in the lane with the line weaving past
/// them, crossings with traffic, and a finish bay between two parked cars, driven into nose
/// first or reversed into. Every piece adds to the autopilot's line as it goes.
/// </summary>
public sealed class ParkingCourse
{
    /// <summary>Half an aisle's width: parked cars' bumpers start just beyond it.</summary>
    public const float AisleHalf = 5f;

    /// <summary>Bays are this deep, from the aisle's edge.</summary>
    public const float BayDepth = 5.2f;

    /// <summary>Centre of a bay row from the aisle's centre line.</summary>
    public const float BayRow = AisleHalf + BayDepth / 2f;

    /// <summary>Where parked cars stand along an aisle, centre to centre.</summary>
    public const float BayPitch = 3.2f;

    private readonly List<ParkingLeg> _legs = [];
    private readonly List<Vector2> _points = [];
    private readonly List<Spot> _parked = [];
    private readonly List<Spot> _cones = [];
    private readonly List<Spot> _blocks = [];
    private readonly List<Spot> _roadBlocks = [];
    private readonly List<Patrol> _traffic = [];
    private readonly List<(Vector2 From, Vector2 To)> _aisles = [];
    private readonly List<string> _notes = [];
    private Vector2 _pos;
    private float _heading;
    private float _speed = 6f;

    public ParkingCourse(float x, float z, float heading)
    {
        _pos = new Vector2(x, z);
        _heading = heading;
        Spawn = new Spot(x, z, heading);
        _points.Add(_pos);
    }

    public Spot Spawn { get; }

    public Spot? Bay { get; private set; }

    public bool Reverse { get; private set; }

    public ImmutableArray<ParkingLeg> Legs => [.. _legs];

    public ImmutableArray<Spot> Parked => [.. _parked];

    public ImmutableArray<Spot> Cones => [.. _cones];

    public ImmutableArray<Spot> Blocks => [.. _blocks];

    public ImmutableArray<Spot> RoadBlocks => [.. _roadBlocks];

    public ImmutableArray<Patrol> Traffic => [.. _traffic];

    /// <summary>What stands in the way, in the order the car meets it, as the help hint says it.</summary>
    public ImmutableArray<string> Notes => [.. _notes];

    /// <summary>Aisle centre lines as painted on the lot.</summary>
    public ImmutableArray<(Vector2 From, Vector2 To)> Aisles => [.. _aisles];

    private Vector2 Facing => WashLevels.Facing(_heading);

    private Vector2 Right => WashLevels.RightOf(Facing);

    private Vector2 At(float ahead, float side) => _pos + Facing * ahead + Right * side;

    private void Point(float ahead, float side) => _points.Add(At(ahead, side));

    private void Move(float ahead)
    {
        _aisles.Add((_pos, At(ahead, 0)));
        _pos = At(ahead, 0);
    }

    /// <summary>The speed the autopilot holds from here on.</summary>
    public ParkingCourse Speed(float metresPerSecond)
    {
        _speed = metresPerSecond;
        return this;
    }

    /// <summary>A straight aisle with parked cars on both sides (<paramref name="rows"/>: -1 left only, 1 right only, 0 both).</summary>
    public ParkingCourse Aisle(float length, int rows = 0, float from = 6f)
    {
        for (float a = from; a <= length - 6f; a += BayPitch)
        {
            if (rows <= 0)
            {
                Park(a, -1);
            }
            if (rows >= 0)
            {
                Park(a, 1);
            }
        }
        Point(length, 0);
        Move(length);
        return this;
    }

    private void Park(float ahead, int side)
    {
        var p = At(ahead, side * BayRow);
        // Nose in or tail in, by turns, as a real lot fills up.
        float heading = _heading + (side > 0 ? -90f : 90f) + (_parked.Count % 3 == 0 ? 180f : 0f);
        _parked.Add(new Spot(p.X, p.Y, heading));
    }

    /// <summary>A 90-degree turn at a crossing of aisles (left positive), on a circle of <paramref name="radius"/> m.</summary>
    public ParkingCourse Turn(float degrees, float radius = 9f)
    {
        float sign = MathF.Sign(degrees);
        var centre = At(0, -sign * radius);
        int steps = 6;
        for (int k = 1; k <= steps; k++)
        {
            float h = _heading + degrees * k / steps;
            // Points on the circle around the centre, from the present heading to the new one.
            var p = centre + WashLevels.RightOf(WashLevels.Facing(h)) * (sign * radius);
            _points.Add(p);
        }
        _aisles.Add((_pos, _pos + Facing * radius));
        _heading += degrees;
        _pos = _points[^1];
        _aisles.Add((_pos - Facing * radius, _pos));
        return this;
    }

    /// <summary>Cones at both edges of the lane <paramref name="ahead"/> m on: a gate to drive through.</summary>
    public ParkingCourse ConeGate(float ahead, float halfGap = 3.1f)
    {
        _notes.Add("two cones mark a gate: drive between them");
        foreach (int side in new[] { -1, 1 })
        {
            var p = At(ahead, side * halfGap);
            _cones.Add(new Spot(p.X, p.Y, _heading));
        }
        return this;
    }

    /// <summary>
    /// An obstacle half across the lane on <paramref name="side"/> (1 right, -1 left) at the middle of
    /// a <paramref name="length"/> m stretch, the line weaving past it on the other side.
    /// </summary>
    private ParkingCourse Weave(float length, int side, Action<Vector2> place, float lineOffset, string what)
    {
        _notes.Add($"{what} on the {(side > 0 ? "right" : "left")} of your lane: keep {(side > 0 ? "left" : "right")}");
        float mid = length / 2f;
        for (float a = 6f; a <= length - 6f; a += BayPitch)
        {
            Park(a, -side);
        }
        Point(mid - 7f, -side * lineOffset * 0.5f);
        Point(mid - 2.5f, -side * lineOffset);
        Point(mid + 2.5f, -side * lineOffset);
        Point(mid + 7f, -side * lineOffset * 0.5f);
        place(At(mid, 0));
        Point(length, 0);
        Move(length);
        return this;
    }

    /// <summary>A barrier ("Failed", 3 hits) standing in the lane on <paramref name="side"/>.</summary>
    public ParkingCourse Barrier(int side, float length = 24f) =>
        Weave(length, side, mid => _blocks.Add(Offset(mid, side * 2.2f, _heading + 90f)), 2.0f, "a barrier (3 hits)");

    /// <summary>Cones ("hardle", 1 hit each) closing the lane on <paramref name="side"/> for a stretch.</summary>
    public ParkingCourse ConeLine(int side, float length = 24f) =>
        Weave(length, side, mid =>
        {
            for (int i = -2; i <= 2; i++)
            {
                _cones.Add(Offset(mid + Facing * (i * 1.6f), side * 2.6f, _heading));
            }
        }, 1.8f, "cones (1 hit each)");

    /// <summary>A road block ("hardals": touching it fails the level) along the lane on <paramref name="side"/>.</summary>
    public ParkingCourse RoadBlock(int side, float length = 24f) =>
        Weave(length, side, mid => _roadBlocks.Add(Offset(mid, side * 3.0f, _heading + 90f)), 1.6f, "a road block (touch it, you fail)");

    private Spot Offset(Vector2 p, float side, float heading)
    {
        var q = p + Right * side;
        return new Spot(q.X, q.Y, heading);
    }

    /// <summary>A crossing aisle <paramref name="length"/> m on with a car driving across it at <paramref name="speed"/> m/s.</summary>
    public ParkingCourse Crossing(float length, float speed, float reach = 20f)
    {
        float mid = length / 2f;
        for (float a = 6f; a <= length - 6f; a += BayPitch)
        {
            if (MathF.Abs(a - mid) > 7f)
            {
                Park(a, -1);
                Park(a, 1);
            }
        }
        _notes.Add("a car crosses the lot: let it pass");
        var from = At(mid - 2.5f, -reach);
        var to = At(mid - 2.5f, reach);
        float across = _heading - 90f;
        _traffic.Add(new Patrol(new Spot(from.X, from.Y, across), new Spot(to.X, to.Y, across), speed));
        Point(length, 0);
        Move(length);
        return this;
    }

    /// <summary>
    /// The finish: a bay on <paramref name="side"/> between two parked cars <paramref name="ahead"/> m on,
    /// <paramref name="gap"/> m between their centres; with <paramref name="reverse"/> the car must back in.
    /// </summary>
    public ParkingCourse FinishBay(float ahead, int side, float gap, bool reverse)
    {
        for (float a = 6f; a <= ahead + 12f; a += BayPitch)
        {
            if (MathF.Abs(a - ahead) > gap)
            {
                Park(a, -side);
            }
        }
        foreach (float a in new[] { ahead - gap, ahead + gap })
        {
            Park(a, side);
        }
        var bayCentre = At(ahead, side * BayRow);
        float into = _heading + (side > 0 ? -90f : 90f);
        Bay = new Spot(bayCentre.X, bayCentre.Y, reverse ? into + 180f : into);
        Reverse = reverse;
        const float r = 6.5f;
        float b0 = -side * 2.2f;
        float deep = side * (AisleHalf + BayDepth - 0.6f);
        if (!reverse)
        {
            Point(ahead - r - 6f, b0);
            Point(ahead - r, b0);
            EndLeg(_speed, false);
            for (int k = 1; k <= 5; k++)
            {
                float t = k * 15f * MathF.PI / 180f;
                Point(ahead - r + r * MathF.Sin(t), b0 + side * r * (1f - MathF.Cos(t)));
            }
            Point(ahead, b0 + side * r);
            Point(ahead, deep);
            EndLeg(2.5f, false);
        }
        else
        {
            Point(ahead + r - 4f, b0);
            Point(ahead + r + 2f, b0);
            EndLeg(_speed, false);
            Point(ahead + r, b0);
            for (int k = 1; k <= 5; k++)
            {
                float t = k * 15f * MathF.PI / 180f;
                Point(ahead + r - r * MathF.Sin(t), b0 + side * r * (1f - MathF.Cos(t)));
            }
            Point(ahead, b0 + side * r);
            Point(ahead, deep);
            EndLeg(1.8f, true);
        }
        return this;
    }

    private void EndLeg(float speed, bool reverse)
    {
        _legs.Add(new ParkingLeg([.. _points], speed, reverse));
        var last = _points[^1];
        _points.Clear();
        // The next leg starts where this one ends.
        _points.Add(last);
    }
}

/// <summary>
/// One parking level: the course's cars, hazards and traffic, the finish bay, the hit limit,
/// time limit, par time (the autopilot's own), texts, and the autopilot's legs (the approach, then the bay, perhaps reversing).
/// </summary>
public sealed record ParkingLevel(
    int Number,
    int TimeLimitSeconds,
    float ParSeconds,
    Spot Spawn,
    Spot Bay,
    bool Reverse,
    ImmutableArray<Spot> Parked,
    ImmutableArray<Spot> Cones,
    ImmutableArray<Spot> Blocks,
    ImmutableArray<Spot> RoadBlocks,
    ImmutableArray<Patrol> Traffic,
    ImmutableArray<(Vector2 From, Vector2 To)> Aisles,
    int HitLimit,
    ImmutableArray<ParkingLeg> Legs,
    string Objective,
    string Help);
