/*
 * Ties the stunt mode together for the registry: its preference keys, level catalogue, scene,
 * pilot and menu card. The scene's setup sits behind a lambda, so it is looked up only when
 * called.
 */
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Stunt;

/// <summary>The stunt mode as the registry lists it.</summary>
public static class StuntMode
{
    public static readonly GameMode Mode = new(
        PrefKeys.ModeStunt,
        PrefKeys.StuntLevelPrefix,
        StuntLevels.Catalogue,
        NorvaStuntScene.Name,
        () => NorvaStuntScene.Setup,
        StuntPilot.Run,
        new ModeCard("StuntMode", "STUNT", "Checkpoints and coins on the ramps", UiKit.Amber),
        "Drive through the lit gates to the finish pad before the clock runs out");
}
