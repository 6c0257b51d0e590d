using System.Collections.Immutable;
using System.Numerics;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Modes.Stunt;

/// <summary>What a stretch of a stunt course is built as.</summary>
public enum TrackSurface
{
    /// <summary>Painted on the park's ground.</summary>
    Ground,
    /// <summary>A raised deck on pillars (ramps, kickers and banked turns included).</summary>
    Deck,
    /// <summary>A narrow timber plank on pillars.</summary>
    Plank,
    /// <summary>Over a row of stacked containers.</summary>
    Containers,
    /// <summary>Nothing: the car flies over a pit.</summary>
    Gap,
}

/// <summary>
/// One straight stretch of a stunt course, centre line from <paramref name="From"/> to <paramref name="To"/>
/// (ground x, z), its top at the given heights, rolled by <paramref name="BankDegrees"/> (left edge up
/// for a positive bank), and the speed the autopilot holds on it.
/// </summary>
public sealed record TrackSegment(
    Vector2 From,
    Vector2 To,
    float HeightFrom,
    float HeightTo,
    float Width,
    float BankDegrees,
    TrackSurface Surface,
    float Speed)
{
    public float Length => Vector2.Distance(From, To);

    public Vector2 Direction => Vector2.Normalize(To - From);

    /// <summary>Height of the top's centre line a share <paramref name="t"/> (0..1) along.</summary>
    public float HeightAt(float t) => HeightFrom + (HeightTo - HeightFrom) * t;
}

/// <summary>A checkpoint gate standing across the track: its centre on the track's top, facing the way the car drives.</summary>
public readonly record struct GateSpot(Spot At, float Height, float Width);

/// <summary>A loose coin, floating at a height above the park's ground.</summary>
public readonly record struct CoinSpot(float X, float Y, float Z);

/// <summary>A stack of shipping containers standing as scenery beside a course.</summary>
public readonly record struct ContainerStack(Spot At, int High, int Long);

/// <summary>
/// Draws a stunt course like a turtle: each call lays the next stretch from where the last one
/// ended, so a level reads as the drive it is. Headings follow <see cref="CityMap"/>: a left turn
/// adds degrees.
/// </summary>
public sealed class StuntCourse
{
    public const float TrackWidth = 8f;
    public const float PlankWidth = 3.4f;

    private readonly List<TrackSegment> _track = [];
    private readonly List<GateSpot> _gates = [];
    private readonly List<CoinSpot> _coins = [];
    private readonly List<ContainerStack> _scenery = [];
    private Vector2 _pos;
    private float _heading;
    private float _height;

    public StuntCourse(float x, float z, float heading)
    {
        _pos = new Vector2(x, z);
        _heading = heading;
        Spawn = new Spot(x, z, heading);
    }

    public Spot Spawn { get; }

    public ImmutableArray<TrackSegment> Track => [.. _track];

    public ImmutableArray<GateSpot> Gates => [.. _gates];

    public ImmutableArray<CoinSpot> CoinSpots => [.. _coins];

    public ImmutableArray<ContainerStack> Scenery => [.. _scenery];

    /// <summary>Where the course ends (the finish pad's centre) and its height.</summary>
    public Spot End => new(_pos.X, _pos.Y, _heading);

    public float EndHeight => _height;

    private Vector2 Facing => WashLevels.Facing(_heading);

    private TrackSurface Raised => _height > 0.05f ? TrackSurface.Deck : TrackSurface.Ground;

    private StuntCourse Lay(float length, float rise, float speed, TrackSurface surface, float width = TrackWidth, float bank = 0f)
    {
        var to = _pos + Facing * length;
        // Back down to the ground exactly, whatever the sum of the rises left over.
        float end = MathF.Abs(_height + rise) < 1e-3f ? 0f : _height + rise;
        _track.Add(new TrackSegment(_pos, to, _height, end, width, bank, surface, speed));
        _pos = to;
        _height = end;
        return this;
    }

    /// <summary>Straight on at the present height.</summary>
    public StuntCourse Straight(float length, float speed) => Lay(length, 0f, speed, Raised);

    /// <summary>A ramp up (or down, with a negative rise) onto a raised deck.</summary>
    public StuntCourse Ramp(float length, float rise, float speed) =>
        Lay(length, rise, speed, _height + rise > 0.05f || _height > 0.05f ? TrackSurface.Deck : TrackSurface.Ground);

    /// <summary>A narrow plank at the present height.</summary>
    public StuntCourse Plank(float length, float speed) => Lay(length, 0f, speed, TrackSurface.Plank, PlankWidth);

    /// <summary>Across the tops of a row of containers (the present height should be a stack's top).</summary>
    public StuntCourse OverContainers(float length, float speed) => Lay(length, 0f, speed, TrackSurface.Containers);

    /// <summary>
    /// A jump: a kicker rising by <paramref name="kick"/> over 6 m, then a gap of <paramref name="gap"/> m
    /// to a landing <paramref name="drop"/> m below the lip.
    /// </summary>
    public StuntCourse Jump(float gap, float kick, float drop, float speed)
    {
        Lay(6f, kick, speed, TrackSurface.Deck);
        return Lay(gap, -drop, speed, TrackSurface.Gap);
    }

    /// <summary>
    /// A turn of <paramref name="degrees"/> (left positive) on a circle of <paramref name="radius"/> m, laid as
    /// 15-degree steps; a raised turn leans into the bend by <paramref name="bank"/> degrees.
    /// </summary>
    public StuntCourse Turn(float degrees, float radius, float speed, float bank = 0f)
    {
        int steps = Math.Max(1, (int)MathF.Round(MathF.Abs(degrees) / 15f));
        float step = degrees / steps;
        float chord = 2f * radius * MathF.Sin(MathF.Abs(step) / 2f * MathF.PI / 180f);
        for (int k = 0; k < steps; k++)
        {
            // Lean in gently: the first and last steps carry half the bank.
            float lean = (k == 0 || k == steps - 1) && steps > 2 ? 0.5f : 1f;
            _heading += step / 2f;
            // The outer edge goes up: a right turn (negative degrees) raises the left edge.
            Lay(chord, 0f, speed, Raised, TrackWidth, -MathF.Sign(degrees) * bank * lean);
            _heading += step / 2f;
        }
        return this;
    }

    /// <summary>A checkpoint gate where the course stands now.</summary>
    public StuntCourse Gate(float width = TrackWidth)
    {
        _gates.Add(new GateSpot(new Spot(_pos.X, _pos.Y, _heading), _height, width));
        return this;
    }

    /// <summary><paramref name="count"/> coins ahead along the present heading, every <paramref name="spacing"/> m.</summary>
    public StuntCourse Coins(int count, float spacing, float lift = 1f, float start = 4f)
    {
        for (int i = 0; i < count; i++)
        {
            var p = _pos + Facing * (start + i * spacing);
            _coins.Add(new CoinSpot(p.X, _height + lift, p.Y));
        }
        return this;
    }

    /// <summary>Containers beside the course: <paramref name="side"/> metres to the right (negative: left), <paramref name="ahead"/> m on.</summary>
    public StuntCourse Stack(float side, float ahead, int high, int @long = 1)
    {
        var p = _pos + Facing * ahead + WashLevels.RightOf(Facing) * side;
        _scenery.Add(new ContainerStack(new Spot(p.X, p.Y, _heading), high, @long));
        return this;
    }
}

/// <summary>
/// One stunt level: the course from spawn to finish pad, its checkpoints in route order, its
/// coins, scenery, time limit, par time (the autopilot's own) and texts.
/// </summary>
public sealed record StuntLevel(
    int Number,
    int TimeLimitSeconds,
    float ParSeconds,
    Spot Spawn,
    Spot Finish,
    float FinishHeight,
    ImmutableArray<TrackSegment> Track,
    ImmutableArray<GateSpot> Checkpoints,
    ImmutableArray<CoinSpot> Coins,
    ImmutableArray<ContainerStack> Scenery,
    string Objective,
    string Help)
{
    public static StuntLevel From(int number, int limit, float par, StuntCourse course, string objective, string help) =>
        new(number, limit, par, course.Spawn, course.End, course.EndHeight, course.Track, course.Gates, course.CoinSpots, course.Scenery, objective, help);

    public int Jumps => Track.Count(t => t.Surface == TrackSurface.Gap);

    public bool HasPlank => Track.Any(t => t.Surface == TrackSurface.Plank);

    public bool HasBankedTurn => Track.Any(t => t.BankDegrees != 0f);

    /// <summary>
    /// The autopilot's line: the centre line's points and the speed to hold up to each, at
    /// <paramref name="speedFactor"/> of its own speeds, except on the run-up to a jump, over it
    /// and on landing, where a slower car would fall short.
    /// </summary>
    public (ImmutableArray<Vector2> Points, ImmutableArray<float> Speeds) Line(float speedFactor = 1f)
    {
        var points = ImmutableArray.CreateBuilder<Vector2>();
        var speeds = ImmutableArray.CreateBuilder<float>();
        points.Add(WashLevels.Point(Spawn));
        for (int i = 0; i < Track.Length; i++)
        {
            var t = Track[i];
            points.Add(t.To);
            // Hold the jump's speed until the car has landed.
            bool landing = i > 0 && Track[i - 1].Surface == TrackSurface.Gap;
            float speed = landing ? MathF.Max(t.Speed, Track[i - 1].Speed) : t.Speed;
            speeds.Add(IsJump(i) ? speed : speed * speedFactor);
        }
        // Stop in the middle of the finish pad, not at the course's end.
        points[^1] = WashLevels.Point(Finish);
        return (points.ToImmutable(), speeds.ToImmutable());
    }

    /// <summary>The speed each segment of the line must keep at least: a jump's run-up, flight and landing; 0 elsewhere.</summary>
    public ImmutableArray<float> JumpFloors() =>
        [.. Track.Select((t, i) => IsJump(i) ? (i > 0 && Gap(i - 1) ? MathF.Max(t.Speed, Track[i - 1].Speed) : t.Speed) : 0f)];

    private bool Gap(int i) => i >= 0 && i < Track.Length && Track[i].Surface == TrackSurface.Gap;

    // The run-up (three segments before the gap), the gap itself and the landing after it.
    private bool IsJump(int i) => Gap(i) || Gap(i + 1) || Gap(i + 2) || Gap(i + 3) || Gap(i - 1);
}
