namespace Norva.Game.Scenes;

/// <summary>Where a station builder builds: the stations' root, and the scene parts stations wire to.</summary>
/// <param name="DrivingHud">The driving HUD (tagged "RccCanvas").</param>
public sealed record StationSite(SceneKit Kit, GameObject Root, GameObject DrivingHud, GameplayPanels Panels)
{
    public GameEngine Engine => Kit.Engine;
}
