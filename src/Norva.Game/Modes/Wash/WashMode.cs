/*
 * Builds the single shared description of the car-service mode, joining its preference keys, level
 * catalogue, scene name and setup, autopilot run and menu card for the registry to read.
 */
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

/// <summary>The car-service mode as the registry lists it.</summary>
public static class WashMode
{
    public static readonly GameMode Mode = new(
        PrefKeys.ModeWash,
        PrefKeys.WashLevelPrefix,
        NorvaWashScene.Catalogue,
        NorvaWashScene.Name,
        () => NorvaWashScene.Setup,
        WashPilot.Run,
        new ModeCard("WashMode", "CAR SERVICE", "Mud, wash bay, fuel and tyres, then park", UiKit.Blue),
        "Service the car, then park it before the clock runs out");
}
