using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Scenes;

/// <summary>One level's content root and what the shared builder put in it.</summary>
/// <param name="Root">Inactive until the gameplay controller opens this level.</param>
/// <param name="Script">Its placements of the shared stations; add calls to <c>On_start</c>.</param>
public sealed record LevelContent(GameplayLevel Record, GameObject Root, GameObject Spawn, my_level_script Script, level HitRule, GameObject Help);
