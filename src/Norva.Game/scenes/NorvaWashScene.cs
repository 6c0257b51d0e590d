using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>
/// The car-service mode's scene. The shared builder makes the town, cars, HUD and levels;
/// <see cref="BuildStations"/> is where the service stations go. For now it holds only the
/// destination: a parking zone that completes the level.
/// </summary>
public static class NorvaWashScene
{
    public const string Name = "NorvaWash";

    public static GameplaySceneSpec Spec => new(Name, PrefKeys.ModeWash, CarServiceLevels.Catalogue)
    {
        BuildStations = BuildStations,
    };

    public static void Build(GameEngine e) => GameplaySceneBuilder.Build(e, Spec);

    /// <summary>Fills the station record: wash station, mud pit, fuel station, workshop and destination.</summary>
    private static void BuildStations(GameplayScene s)
    {
        var root = s.StationsRoot;
        s.Stations.wash_station = s.Engine.Create("WashStation", root);
        s.Stations.MudPosition = s.Engine.Create("MudPit", root);
        s.Stations.FuelStation = s.Engine.Create("FuelStation", root);
        s.Stations.WorkShop = s.Engine.Create("WorkShop", root);
        s.Stations.final_Destination = s.FinishVolume("ParkingZone", root);
    }
}
