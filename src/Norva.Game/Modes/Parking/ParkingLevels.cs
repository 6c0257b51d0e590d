/*
 * Defines the parking levels as chains of ParkingCourse calls and turns each into the forms the
 * game reads. Level freezes a finished course into a ParkingLevel, taking its wording from
 * ParkingTexts, and Gameplay then reduces that to the GameplayLevel entries of Catalogue. Both
 * tables are built once, when the class's static fields are initialised, so a bad course fails
 * there and not when its level is opened. Find gives access to the full ParkingLevel, with the
 * aisles, parked cars and autopilot legs that the catalogue entry leaves out.
 */
using System.Collections.Immutable;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Modes.Parking;

/// <summary>
/// The parking course's levels, easiest first: a cone gate and a barrier, then turns, cone
/// lines, road blocks and crossing traffic, reversing bays, and bays that leave less room each
/// time, with fewer hits allowed.
/// </summary>
public static class ParkingLevels
{
    /// <summary>
    /// Entries must stay in number order, since Find takes number - 1 as the index. Each chain runs
    /// in driving order and must end with FinishBay. ConeGate does not move the course on, so its
    /// cones stand in the piece that follows: level 1 has its gate 10 m into the second aisle, and
    /// its bay at 24 + 24 + 24 + 10 + 16 = 98 m from the spawn. Time limit and par are typed in,
    /// not computed, so a changed course needs them checked again.
    /// </summary>
    public static readonly ImmutableArray<ParkingLevel> All =
    [
        Level(1, 65, 24.9f, 6, new ParkingCourse(0, 150, 0).Speed(6)
            .Aisle(24).ConeGate(10).Aisle(24).Barrier(1).Aisle(10)
            .FinishBay(16, 1, 3.4f, reverse: false)),

        Level(2, 80, 32.4f, 6, new ParkingCourse(-20, 160, 0).Speed(6)
            .Aisle(30).Barrier(-1).Aisle(12).Turn(-90).Aisle(16).ConeLine(1).Aisle(8)
            .FinishBay(16, -1, 3.3f, reverse: false)),

        Level(3, 95, 35.3f, 6, new ParkingCourse(0, 170, 0).Speed(6)
            .Aisle(24).Crossing(26, 4f).ConeLine(-1).Aisle(12).Turn(90).Aisle(14).Barrier(1).Aisle(8)
            .FinishBay(16, 1, 3.3f, reverse: false)),

        Level(4, 85, 33.4f, 6, new ParkingCourse(20, 170, 0).Speed(6)
            .Aisle(20).RoadBlock(1).Aisle(12).ConeGate(8).Aisle(20).Turn(-90).Aisle(12).Barrier(-1).Aisle(8)
            .FinishBay(16, 1, 3.2f, reverse: false)),

        Level(5, 85, 33.8f, 5, new ParkingCourse(0, 160, 0).Speed(6)
            .Aisle(24).ConeLine(1).Aisle(10).Crossing(26, 4.5f).Aisle(10)
            .FinishBay(16, 1, 3.4f, reverse: true)),

        Level(6, 90, 36.7f, 5, new ParkingCourse(-30, 180, 0).Speed(6)
            .Aisle(20).Barrier(1).Barrier(-1).Aisle(10).Turn(-90).Crossing(26, 5f).RoadBlock(-1).Aisle(8)
            .FinishBay(16, -1, 3.1f, reverse: false)),

        Level(7, 115, 47.4f, 5, new ParkingCourse(30, 180, 0).Speed(6)
            .Aisle(20).ConeLine(-1).RoadBlock(1).Aisle(10).Turn(90).Aisle(12).ConeLine(1).Crossing(26, 5f).Aisle(8)
            .FinishBay(16, -1, 3.3f, reverse: true)),

        Level(8, 125, 56.5f, 4, new ParkingCourse(-40, 190, 0).Speed(6)
            .Aisle(16).Crossing(26, 5f).Barrier(-1).Aisle(8).Turn(-90).RoadBlock(1).ConeLine(-1).Aisle(8).Turn(-90)
            .Crossing(26, 5.5f).Barrier(1).Aisle(8)
            .FinishBay(16, 1, 3.0f, reverse: false)),

        Level(9, 135, 53.4f, 4, new ParkingCourse(40, 190, 0).Speed(6)
            .Aisle(16).RoadBlock(-1).ConeLine(1).Aisle(8).Turn(90).Crossing(26, 5.5f).Barrier(-1).Aisle(8).Turn(90)
            .ConeLine(-1).RoadBlock(1).Aisle(8)
            .FinishBay(16, 1, 3.2f, reverse: true)),

        Level(10, 160, 64.2f, 4, new ParkingCourse(-20, 200, 0).Speed(6)
            .Aisle(14).Barrier(1).ConeLine(-1).Crossing(26, 6f).Aisle(6).Turn(-90).RoadBlock(-1).Barrier(1).Aisle(6).Turn(90)
            .Crossing(26, 6f).ConeLine(1).RoadBlock(-1).Aisle(8)
            .FinishBay(16, -1, 3.0f, reverse: true)),
    ];

    /// <summary>
    /// Must stay below All: static initialisers run from top to bottom, and enumerating an
    /// ImmutableArray that is not yet set throws.
    /// </summary>
    public static readonly LevelCatalogue Catalogue = new(PrefKeys.ModeParking, [.. All.Select(Gameplay)]);

    /// <summary>Level n, or null outside the catalogue.</summary>
    public static ParkingLevel? Find(int number) => number >= 1 && number <= All.Length ? All[number - 1] : null;

    private static ParkingLevel Level(int number, int limit, float par, int hits, ParkingCourse course)
    {
        // Bay is null until FinishBay has run. As this runs while All is being built, one course
        // without a bay makes the whole class fail to initialise.
        var bay = course.Bay ?? throw new ArgumentException($"parking level {number} has no finish bay");
        return new ParkingLevel(number, limit, par, course.Spawn, bay, course.Reverse, course.Parked, course.Cones, course.Blocks,
            course.RoadBlocks, course.Traffic, course.Aisles, hits, course.Legs,
            ParkingTexts.Objective(course.Reverse, hits),
            ParkingTexts.Help(course.Notes, course.Reverse));
    }

    /// <summary>
    /// Parked cars, aisles, legs and the Reverse flag are not carried over; here reversing survives
    /// only in the wording of Objective and Help.
    /// </summary>
    private static GameplayLevel Gameplay(ParkingLevel p) => new(
        p.Number,
        p.TimeLimitSeconds,
        p.ParSeconds,
        p.Spawn,
        p.Bay,
        RoadBlocks: p.RoadBlocks,
        Cones: p.Cones,
        Blocks: p.Blocks,
        Traffic: p.Traffic,
        HitLimit: p.HitLimit,
        Objective: p.Objective,
        Help: p.Help);
}

/// <summary>What the parking levels' panels and hints say, made from what each level holds.</summary>
public static class ParkingTexts
{
    /// <summary>
    /// The costs of 1 and 3 are fixed words here, while the limit comes from the level, so a change
    /// to the scoring has to be repeated in this text.
    /// </summary>
    public static string Objective(bool reverse, int hits) =>
        $"Drive to the green bay at the end of the course and {(reverse ? "back into it" : "park nose first")}. "
        + $"Cones cost 1 hit, barriers 3; {hits} hits and the car is a wreck.";

    /// <summary>
    /// Spells out only the first obstacle and counts the rest. Level 5, with a cone line and then a
    /// crossing, reads "Cones (1 hit each) on the right of your lane: keep left; 1 more after it.
    /// Back into the bay."
    /// </summary>
    public static string Help(IReadOnlyList<string> notes, bool reverse)
    {
        var first = notes.Count > 0 ? notes[0] : "the way is clear";
        // Notes start in lower case, so the first letter is raised here; indexing it requires a
        // note that is not empty.
        var text = char.ToUpperInvariant(first[0]) + first[1..];
        if (notes.Count > 1)
        {
            text += $"; {notes.Count - 1} more after it";
        }
        return text + (reverse ? ". Back into the bay." : ".");
    }
}
