namespace Norva.Game.Scenes;

/// <summary>The town a scene stands in, as the town builder made it.</summary>
/// <param name="Root">Everything of the town is under it.</param>
/// <param name="Roads">The asphalt strips, one per street and direction.</param>
/// <param name="LaneMarkings">Centre lines and zebra crossings, in one batch.</param>
public sealed record Town(GameObject Root, GameObject Ground, IReadOnlyList<GameObject> Roads, GameObject LaneMarkings)
{
    /// <summary>What a car stands on and sees beneath it: the ground, the roads and their markings.</summary>
    public IEnumerable<GameObject> Surface => [Ground, .. Roads, LaneMarkings];

    /// <summary>What closes the town at its edge (<see cref="TownBorder"/>), when it has one: the horizon seen from anywhere.</summary>
    public GameObject? Border { get; init; }
}
