using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Stunt;

/// <summary>The stunt mode's scene: a stunt park with a course per level, gates and coins, ending on a finish pad.</summary>
public static class NorvaStuntScene
{
    public const string Name = "NorvaStunt";

    /// <summary>A fresh setup whose hooks share one park builder, so each scene load builds its own.</summary>
    public static GameplaySceneSetup Setup
    {
        get
        {
            var park = new StuntPark();
            return new GameplaySceneSetup(Name, PrefKeys.ModeStunt, StuntLevels.Catalogue)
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
