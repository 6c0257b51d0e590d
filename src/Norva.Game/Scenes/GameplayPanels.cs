namespace Norva.Game.Scenes;

/// <summary>The gameplay canvas root (tagged "UI") and its panels; children 0, 1 and 3 are the complete, time-over and pause panels.</summary>
public sealed record GameplayPanels(
    GameObject Ui,
    GameObject Complete,
    GameObject TimeOver,
    GameObject Failed,
    GameObject Pause,
    GameObject Crash,
    GameObject HitLimit,
    LevelList LevelSelect,
    GameObject Objective,
    GameObject Settings,
    Button SettingsClose,
    GameObject Loading);
