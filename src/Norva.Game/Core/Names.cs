using Norva.Vehicle;

namespace Norva.Game.Core;

/// <summary>Object names the rules and the scenario scripts rely on.</summary>
public static class Names
{
    // Children of the gameplay canvas root, by index.
    public const int LevelCompleteChild = 0;
    public const int TimeOverChild = 1;
    public const int PauseChild = 3;

    /// <summary>Every panel's name ends so; a panel up on the gameplay canvas covers the driving HUD.</summary>
    public const string PanelSuffix = "Panel";

    public const string LevelCompletePanel = "LevelCompletePanel";
    public const string TimeOverPanel = "TimeOverPanel";
    public const string PausePanel = "PausePanel";
    public const string LevelFailedPanel = "LevelFailedPanel";
    public const string LevelSelectPanel = "LevelSelectPanel";
    public const string ObjectivePanel = "ObjectivePanel";

    /// <summary>The objective panel's button that starts the drive.</summary>
    public const string ObjectiveButton = "Objective";
    public const string LoadingPanel = "LoadingPanel";
    public const string SettingsPanel = "SettingsPanel";
    public const string SettingsCloseButton = "Close";
    public const string CrashPanel = "CrashPanel";
    public const string HitLimitPanel = "HitLimitPanel";

    // Wheel colliders of a car.
    public const string WheelFL = CarTags.WheelFLObject;
    public const string WheelFR = CarTags.WheelFRObject;
    public const string WheelRL = CarTags.WheelRLObject;
    public const string WheelRR = CarTags.WheelRRObject;

    // Ad placeholders gathered under a canvas.
    public const string BannerMarker = "BANNER";
    public const string MediumRectangleMarker = "MEDIUM_RECTANGLE";
}
