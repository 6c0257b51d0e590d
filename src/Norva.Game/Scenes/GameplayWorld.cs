using Norva.Game.Modes.Wash;

namespace Norva.Game.Scenes;

/// <summary>The scene's world root with its shared-station record, the sun and the two skies.</summary>
/// <param name="Root">Root of the hierarchy holding the town, the stations and the level contents.</param>
/// <param name="DaySky">Up at start.</param>
public sealed record GameplayWorld(GameObject Root, my_level_data Stations, Light Sun, SkyMaterial DaySky, SkyMaterial NightSky);
