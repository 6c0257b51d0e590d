using Norva.Game.Gameplay;

namespace Norva.Game.Scenes;

/// <summary>A built gameplay scene: what the shared builder made, for the mode's own builder to finish.</summary>
/// <param name="DrivingHud">The driving HUD (tagged "RccCanvas").</param>
/// <param name="Cars">Every showroom car in the showroom's order, inactive.</param>
/// <param name="Rain">Falling drops and fog, off until rain is chosen.</param>
public sealed record GameplayScene(
    SceneKit Kit,
    GameplaySceneSetup Setup,
    GameplayWorld World,
    Town Town,
    GameObject DrivingHud,
    GamePlay Play,
    GameplayHud Hud,
    GameplayPanels Panels,
    GameObject[] Cars,
    GameObject StationsRoot,
    StationSet Stations,
    GameObject LevelsRoot,
    IReadOnlyList<LevelContent> Levels,
    GameObject Rain,
    TimeController Timer)
{
    public GameEngine Engine => Kit.Engine;
}
