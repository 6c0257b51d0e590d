namespace Norva.Game.Scenes;

/// <summary>The HUD canvas with the top bar, the side controls and the help hints, and the pieces the controller and the timer are wired to.</summary>
/// <param name="HitsBack">The hit box's backing; with <paramref name="HitsCaption"/> and <paramref name="HitsLeft"/> the box a mode may relabel or hide.</param>
/// <param name="Controls">The side controls: environment, engine, skip and a further game's store page.</param>
public sealed record GameplayHud(
    GameObject Canvas,
    Label Clock,
    Image HitsBack,
    Label HitsCaption,
    Label HitsLeft,
    GameObject PauseButton,
    Button SettingButton,
    GameObject Controls,
    Image EngineButton,
    Texture EngineRunning,
    Texture EngineStopped,
    GameObject EngineHint,
    GameObject IntroHint);
