using System.Collections.Immutable;
using Norva.Game.Core;
using Norva.Game.Levels;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The car-service mode's scene: the shared town, cars, HUD and levels, with the service
/// stations, their HUD and each level's placements from <see cref="WashLevels"/>.
/// </summary>
public static class NorvaWashScene
{
    public const string Name = "NorvaWash";

    /// <summary>The wash levels as the shared builder takes them: spawn, destination and the level's hazards.</summary>
    public static readonly LevelCatalogue Catalogue = new(PrefKeys.ModeWash, [.. WashLevels.All.Select(Gameplay)]);

    /// <summary>A fresh setup whose hooks share one station builder, so each scene load builds its own stations.</summary>
    public static GameplaySceneSetup Setup
    {
        get
        {
            var stations = new WashStations();
            return new GameplaySceneSetup(Name, PrefKeys.ModeWash, Catalogue)
            {
                BuildStations = stations.BuildStations,
                BuildLevel = stations.BuildLevel,
                Finish = stations.Finish,
            };
        }
    }

    public static void Build(GameEngine e) => GameplaySceneBuilder.Build(e, Setup);

    /// <summary>
    /// The road block and the patrolling car stand on the town's outer roads, which no wash route
    /// uses: the stations are the mission, the hazards stay for a player who wanders off.
    /// </summary>
    private static GameplayLevel Gameplay(WashLevel w)
    {
        int j = w.Number % (CityMap.RoadCount - 1);
        float east = CityMap.RoadLine(CityMap.RoadCount - 1);
        float west = CityMap.RoadLine(0);
        float a = CityMap.RoadLine(j);
        float b = CityMap.RoadLine(j + 1);
        var barrier = new Spot(east + WashLevels.LaneOffset, (a + b) / 2f, 0f);
        var enemyFrom = new Spot(west - WashLevels.LaneOffset, a + 10f, 180f);
        var enemyTo = new Spot(west - WashLevels.LaneOffset, b - 10f, 180f);
        return new GameplayLevel(
            w.Number,
            w.TimeLimitSeconds,
            w.ParSeconds,
            Spawn: w.Spawn,
            Finish: w.Destination,
            RoadBlocks: [barrier],
            Cones: ImmutableArray<Spot>.Empty,
            Blocks: ImmutableArray<Spot>.Empty,
            Traffic: [new Patrol(enemyFrom, enemyTo, 6f)],
            HitLimit: 5,
            Objective: WashTexts.Objective(w),
            Help: WashTexts.Help);
    }
}
