/*
 * Holds a fixed table of three drives, built once when the class is initialised and not changed
 * afterwards. Rows place cars and hazards by hand on the CityMap grid: x = 57 and x = 63, for
 * example, lie 3 m either side of the road line at 60, mid-lane on a 12 m road.
 */
namespace Norva.Game.Levels;

/// <summary>
/// Drives of the car-service scene until its station chain moves in: spawn, the parking zone
/// and the hazards of each level.
/// </summary>
public static class CarServiceLevels
{
    /// <summary>
    /// Keep the rows in Number order without gaps: LevelCatalogue.TimeTable goes by position,
    /// giving [120, 120, 150, 180] here, so a misplaced row would hand its limit to another level.
    /// </summary>
    public static readonly LevelCatalogue Catalogue = new("Wash",
    [
        new GameplayLevel(1, 120,
            Spawn: new(63, 150, 0), Finish: new(63, -90, 0), Barrier: new(57, 80, 0),
            Cones: [new(63, 40)], Blocks: [new(57, -30)],
            EnemyFrom: new(0, -3, 270), EnemyTo: new(110, -3, 270), EnemySpeed: 6f,
            HitLimit: 5,
            Objective: "Take the car to the service parking zone at the end of the avenue.",
            Help: "Stop inside the zone with all four wheels."),
        new GameplayLevel(2, 150,
            Spawn: new(-63, -150, 180), Finish: new(90, 63, 270), Barrier: new(-57, -90, 180),
            Cones: [new(-63, 20), new(20, 63)], Blocks: [new(-63, -40)],
            EnemyFrom: new(120, 30, 180), EnemyTo: new(120, 150, 180), EnemySpeed: 7f,
            HitLimit: 6,
            Objective: "Drive south, turn left and bring the car to the service parking zone.",
            Help: "The zone is on the right side of the street."),
        new GameplayLevel(3, 180,
            Spawn: new(-180, 177, 270), Finish: new(150, -177, 270), Barrier: new(-120, 183, 270),
            Cones: [new(0, 177), new(177, 60)], Blocks: [new(100, 183), new(183, -100)],
            EnemyFrom: new(177, -20, 0), EnemyTo: new(177, -150, 0), EnemySpeed: 8f,
            HitLimit: 7,
            Objective: "Cross the north edge of town and come down the east side to the service zone.",
            Help: "A car patrols the east side: pass it with care."),
    ]);
}
