using System.Collections.Immutable;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Scenes.Menus;

/// <summary>
/// One mode as the menu offers it: the value stored under "Mode", the scene it opens, the
/// prefix of its unlock keys and how many levels its catalogue holds.
/// </summary>
public sealed record MenuMode(string Mode, string Title, string Scene, string UnlockPrefix, int LevelCount)
{
    /// <summary>The three modes in the order of their buttons.</summary>
    public static readonly ImmutableArray<MenuMode> All =
    [
        new(PrefKeys.ModeWash, "CAR SERVICE", NorvaWashScene.Name, PrefKeys.WashLevelPrefix, NorvaWashScene.Catalogue.Levels.Length),
        new(PrefKeys.ModeStunt, "STUNT", NorvaStuntScene.Name, PrefKeys.StuntLevelPrefix, StuntLevels.Catalogue.Levels.Length),
        new(PrefKeys.ModeParking, "PARKING", NorvaParkingScene.Name, PrefKeys.ParkLevelPrefix, ParkingLevels.Catalogue.Levels.Length),
    ];

    /// <summary>Level 1 is always open; level n from 2 up once its unlock key holds any text.</summary>
    public bool IsPlayable(Norva.Engine.PreferenceStore prefs, int level) =>
        level == 1 || (level >= 2 && level <= LevelCount && prefs.GetString(PrefKeys.Numbered(UnlockPrefix, level)).Length > 0);
}
