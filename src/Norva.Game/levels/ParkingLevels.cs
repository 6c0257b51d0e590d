/*
 * Holds the parking mode's levels as plain data: where the car starts and finishes, where
 * obstacles stand, the other car's route, the hit limit and the player's texts. Nothing is
 * computed here, so positions, limits and texts have to be kept in agreement by hand.
 */
namespace Norva.Game.Levels;

/// <summary>The parking mode: drive through town to the finish bay without touching the road blocks.</summary>
public static class ParkingLevels
{
    /// <summary>
    /// In each enemy pair the third value matches the direction of travel: 0 towards lower second
    /// values, 90 towards lower first values, 270 towards higher first values. Hit limits relate to
    /// PlayerHitCounter's 1 and 3: in level 3, two blocks and a cone add up to 7.
    /// </summary>
    public static readonly LevelCatalogue Catalogue = new("Parking",
    [
        new GameplayLevel(1, 90,
            Spawn: new(-3, 150, 0), Finish: new(-3, -30, 0), Barrier: new(3, 95, 0),
            Cones: [new(-3, 105), new(-3, 45)], Blocks: [new(3, 40)],
            EnemyFrom: new(-50, 3, 270), EnemyTo: new(50, 3, 270), EnemySpeed: 7f,
            HitLimit: 5,
            Objective: "Drive north to the green bay past the crossing. Mind the cones and the red-white barrier.",
            Help: "Keep to your lane: the barrier on the left lane fails the level."),
        new GameplayLevel(2, 110,
            Spawn: new(-150, -63, 270), Finish: new(63, -110, 180), Barrier: new(-90, -57, 270),
            Cones: [new(-30, -63), new(0, -57), new(63, -85)], Blocks: [new(-110, -63)],
            EnemyFrom: new(57, -40, 0), EnemyTo: new(57, -160, 0), EnemySpeed: 6f,
            HitLimit: 6,
            Objective: "Head east, turn right at the fourth crossing and park in the green bay.",
            Help: "A car drives up and down the last street: wait for it to pass."),
        new GameplayLevel(3, 150,
            Spawn: new(123, 150, 0), Finish: new(-30, -123, 90), Barrier: new(117, 30, 0),
            Cones: [new(123, 90), new(117, -20), new(60, -117)], Blocks: [new(123, -60), new(10, -123)],
            EnemyFrom: new(20, -117, 90), EnemyTo: new(-100, -117, 90), EnemySpeed: 8f,
            HitLimit: 7,
            Objective: "Drive north to the end of the avenue, turn left and find the green bay.",
            Help: "Blocks cost three hits, cones one. The counter at the top shows what is left."),
    ]);
}
