using System.Collections.Immutable;

namespace Norva.Game.Levels;

/// <summary>A place on the map: ground position in metres and a heading in degrees (see <see cref="CityMap"/>).</summary>
public readonly record struct Spot(float X, float Z, float Heading = 0f)
{
    public float DistanceTo(Spot other) => MathF.Sqrt((X - other.X) * (X - other.X) + (Z - other.Z) * (Z - other.Z));
}

/// <summary>An enemy car's back-and-forth run between two spots, in metres per second.</summary>
public readonly record struct Patrol(Spot From, Spot To, float Speed);

/// <summary>
/// One level of a mode: where the car starts, where it must get to and what stands in its way.
/// </summary>
/// <param name="Number">Level number, from 1 within its mode.</param>
/// <param name="TimeLimitSeconds">The countdown's limit: a new player's time with room to spare.</param>
/// <param name="ParSeconds">The autopilot's own time on the level, from the scene's start.</param>
/// <param name="Spawn">Where the player car starts.</param>
/// <param name="Finish">Centre of the finish volume.</param>
/// <param name="RoadBlocks">Road blocks ("hardals"): touching one fails the level; the heading turns the board.</param>
/// <param name="Cones">Cones ("hardle"): each knock is 1 hit.</param>
/// <param name="Blocks">Barriers ("Failed"): each knock is 3 hits.</param>
/// <param name="Traffic">Enemy cars ("Enmey") driving back and forth: a crash fails the level.</param>
/// <param name="HitLimit">Hits at which the level fails.</param>
/// <param name="Objective">What the objective panel tells the player.</param>
/// <param name="Help">What the help hint tells the player.</param>
public sealed record GameplayLevel(
    int Number,
    int TimeLimitSeconds,
    float ParSeconds,
    Spot Spawn,
    Spot Finish,
    ImmutableArray<Spot> RoadBlocks,
    ImmutableArray<Spot> Cones,
    ImmutableArray<Spot> Blocks,
    ImmutableArray<Patrol> Traffic,
    int HitLimit,
    string Objective,
    string Help)
{
    /// <summary>The help hint composed with the keys as bound, where it names one; <see cref="Help"/> is its text with the default keys.</summary>
    public Func<InputBindings, string>? HelpWithKeys { get; init; }
}

/// <summary>The levels of one mode, in order.</summary>
public sealed record LevelCatalogue(string Mode, ImmutableArray<GameplayLevel> Levels)
{
    /// <summary>
    /// The timer's table: entry L is level L's limit. Entry 0 (an integer read of an empty
    /// "Level") repeats level 1's limit.
    /// </summary>
    public int[] TimeTable() => [Levels[0].TimeLimitSeconds, .. Levels.Select(l => l.TimeLimitSeconds)];
}
