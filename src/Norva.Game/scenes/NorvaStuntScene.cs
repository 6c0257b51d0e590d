using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>The stunt mode's scene: a run across town to the finish volume.</summary>
public static class NorvaStuntScene
{
    public const string Name = "NorvaStunt";

    public static GameplaySceneSetup Setup => new(Name, PrefKeys.ModeStunt, StuntLevels.Catalogue);

    public static void Build(GameEngine e) => GameplaySceneBuilder.Build(e, Setup);
}
