using Norva.Game.Levels;
using Norva.Game.Scenes;

namespace Norva.Game.Modes;

/// <summary>Plays one level of a mode to its end, driving in the given style; <c>stepFrame</c> runs one frame of the given real seconds.</summary>
public delegate (bool Ok, string Line) ModePilot(GameEngine engine, int level, Action<float> stepFrame, Autopilot.PilotStyle style);

/// <summary>The mode's button on the menu's mode panel: its object name (the operation it stands for), title, line and colour.</summary>
public sealed record ModeCard(string ButtonName, string Title, string Blurb, Color Color);

/// <summary>
/// One mode as the rest of the game knows it. Everything else a mode owns (its scene hooks, HUD,
/// rules, levels, pilot and sounds) lives in its folder under Modes/ and is reached through this.
/// </summary>
/// <param name="Name">Stored under "Mode" when the mode is chosen ("Wash").</param>
/// <param name="LevelPrefix">Prefix of the mode's unlock keys ("Level" + n holds "unlocked").</param>
/// <param name="Catalogue">The mode's levels, in order.</param>
/// <param name="SceneName">Its gameplay scene in the build list.</param>
/// <param name="Setup">A fresh set-up of that scene (its hooks build the mode's stations, HUD and level content).</param>
/// <param name="Pilot">The autopilot's way through one level.</param>
/// <param name="Card">Its button on the mode panel.</param>
/// <param name="IntroHint">What the gameplay HUD's intro line says as a level opens.</param>
public sealed record GameMode(
    string Name,
    string LevelPrefix,
    LevelCatalogue Catalogue,
    string SceneName,
    Func<GameplaySceneSetup> Setup,
    ModePilot Pilot,
    ModeCard Card,
    string IntroHint)
{
    public int LevelCount => Catalogue.Levels.Length;

    /// <summary>A knock into a cone or a barrier costs a star of the level's result.</summary>
    public bool KnocksCostStar { get; init; }

    public void BuildScene(GameEngine engine) => GameplaySceneBuilder.Build(engine, Setup());
}
