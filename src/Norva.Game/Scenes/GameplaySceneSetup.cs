using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>What makes one gameplay scene itself: its name, mode, levels and mode-specific content.</summary>
/// <param name="Name">Scene name in the build list.</param>
/// <param name="Mode">The mode's stored name ("Wash", "Stunt", "Parking").</param>
/// <param name="Levels">The mode's level catalogue.</param>
public sealed record GameplaySceneSetup(string Name, string Mode, LevelCatalogue Levels)
{
    /// <summary>
    /// Builds the shared stations under the site's root. Without it every station is a bare
    /// marker and the destination is the finish volume.
    /// </summary>
    public Func<StationSite, StationSet>? BuildStations { get; init; }

    /// <summary>Builds the ground the levels stand on under the world's root; the town when not set.</summary>
    public Func<SceneKit, GameObject, Town>? BuildWorld { get; init; }

    /// <summary>Adds mode content to one level (station placements, checkpoints, coins).</summary>
    public Action<LevelContent>? BuildLevel { get; init; }

    /// <summary>Adds anything else once the whole scene stands (e.g. components on every car).</summary>
    public Action<GameplayScene>? Finish { get; init; }
}
