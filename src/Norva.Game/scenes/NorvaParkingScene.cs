using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>The parking mode's scene: reach the finish bay past road blocks, cones and an enemy car.</summary>
public static class NorvaParkingScene
{
    public const string Name = "NorvaParking";

    public static GameplaySceneSetup Setup => new(Name, PrefKeys.ModeParking, ParkingLevels.Catalogue);

    public static void Build(GameEngine e) => GameplaySceneBuilder.Build(e, Setup);
}
