using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Parking;

/// <summary>The parking mode as the registry lists it.</summary>
public static class ParkingMode
{
    public static readonly GameMode Mode = new(
        PrefKeys.ModeParking,
        PrefKeys.ParkLevelPrefix,
        ParkingLevels.Catalogue,
        NorvaParkingScene.Name,
        () => NorvaParkingScene.Setup,
        ParkingPilot.Run,
        new ModeCard("parkMode", "PARKING", "Reach the bay without a scratch", UiKit.Green),
        GameplayCanvas.DriveToTheBay)
    {
        // Parking is about a clean drive: three stars need one.
        KnocksCostStar = true,
    };
}
