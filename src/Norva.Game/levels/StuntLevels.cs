/*
 * Supplies the fixed data for the stunt mode's levels, which the shared scene builder turns into
 * spawn and finish markers, hazards, an enemy car and on-screen texts. Spots are map X, Z and a
 * heading in degrees.
 */
namespace Norva.Game.Levels;

/// <summary>The stunt mode's first levels: a fast run across town to the finish.</summary>
public static class StuntLevels
{
    /// <summary>
    /// Heading 0 faces -Z (north) and 270 faces +X (east): level 1 runs from X -177 to 120 at
    /// heading 270. Numbers must stay consecutive from 1, because the level list labels its entries
    /// by position, starting at 2, and the stored level is matched against Number.
    /// </summary>
    public static readonly LevelCatalogue Catalogue = new("Stunt",
    [
        new GameplayLevel(1, 80,
            Spawn: new(-177, 3, 270), Finish: new(120, 3, 270), Barrier: new(-60, -3, 270),
            Cones: [new(-100, 3), new(30, -3)], Blocks: [new(60, 3)],
            EnemyFrom: new(3, 50, 0), EnemyTo: new(3, -50, 0), EnemySpeed: 9f,
            HitLimit: 5,
            Objective: "Race east along the main road to the finish.",
            Help: "Flat out, but look out at the middle crossing."),
        new GameplayLevel(2, 100,
            Spawn: new(-123, 177, 0), Finish: new(120, -63, 270), Barrier: new(-117, 60, 0),
            Cones: [new(-123, 100), new(-40, -63)], Blocks: [new(-123, 0), new(40, -57)],
            EnemyFrom: new(-20, -57, 270), EnemyTo: new(100, -57, 270), EnemySpeed: 7f,
            HitLimit: 6,
            Objective: "Drive north, turn right on the second road from the top and reach the finish.",
            Help: "The blocks sit in your lane: swerve early."),
        new GameplayLevel(3, 140,
            Spawn: new(177, 177, 0), Finish: new(-120, 117, 90), Barrier: new(183, 0, 0),
            Cones: [new(177, 60), new(60, -177), new(-57, 0)], Blocks: [new(120, -183), new(-63, 60)],
            EnemyFrom: new(-63, -100, 180), EnemyTo: new(-63, 100, 180), EnemySpeed: 9f,
            HitLimit: 7,
            Objective: "Round the town's edge and come back through the west side to the finish.",
            Help: "The enemy car runs along your last street."),
    ]);
}
