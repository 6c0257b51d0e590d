using Norva.Vehicle;

namespace Norva.Game.Core;

/// <summary>Tags the game's rules look objects up by, spelled exactly as the scenes set them.</summary>
public static class Tags
{
    // The car's own tags are spelled by the vehicle that sets them.
    public const string Player = CarTags.Player;
    public const string Body = CarTags.Body;
    public const string WheelFL = CarTags.WheelFL;
    public const string WheelFR = CarTags.WheelFR;
    public const string WheelRL = CarTags.WheelRL;
    public const string WheelRR = CarTags.WheelRR;
    public const string Bus = CarTags.Pickup;
    public const string MainCamera = "MainCamera";
    public const string RccCamera = "RCCCAMERA";
    public const string RccCanvas = "RccCanvas";
    public const string Ui = "UI";
    public const string Target = "Target";
    public const string StuntLevel = "level";

    // Obstacles and enemies.
    public const string Hardals = "hardals";
    public const string Enemy = "Enmey";
    public const string Hardle = "hardle";
    public const string Failed = "Failed";
    public const string Hit = "hit";
}

/// <summary>Object names the rules and the scenario scripts rely on.</summary>
public static class Names
{
    // Children of the gameplay canvas root, by index.
    public const int LevelCompleteChild = 0;
    public const int TimeOverChild = 1;
    public const int PauseChild = 3;

    public const string LevelCompletePanel = "LevelCompletePanel";
    public const string TimeOverPanel = "TimeOverPanel";
    public const string PausePanel = "PausePanel";
    public const string LevelFailedPanel = "LevelFailedPanel";
    public const string LevelSelectPanel = "LevelSelectPanel";
    public const string ObjectivePanel = "ObjectivePanel";
    public const string LoadingPanel = "LoadingPanel";
    public const string SettingsPanel = "SettingsPanel";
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
