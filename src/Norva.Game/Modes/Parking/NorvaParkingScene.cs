using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Parking;

/// <summary>The parking mode's scene: a car park course past cones, barriers, road blocks and traffic to a marked bay.</summary>
public static class NorvaParkingScene
{
    public const string Name = "NorvaParking";

    /// <summary>A fresh setup whose hooks share one car-park builder, so each scene load builds its own.</summary>
    public static GameplaySceneSetup Setup
    {
        get
        {
            var park = new CarPark();
            return new GameplaySceneSetup(Name, PrefKeys.ModeParking, ParkingLevels.Catalogue)
            {
                BuildWorld = park.BuildWorld,
                BuildStations = park.BuildStations,
                BuildLevel = park.BuildLevel,
                Finish = park.Finish,
            };
        }
    }

    public static void Build(GameEngine e) => GameplaySceneBuilder.Build(e, Setup);
}
