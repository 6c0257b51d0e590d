namespace Norva.Game.Core;

/// <summary>Tags the game's rules look objects up by, spelled exactly as the scenes set them.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Body = "body";
    public const string WheelFL = "WheelFL";
    public const string WheelFR = "WheelFR";
    public const string WheelRL = "WheelRL";
    public const string WheelRR = "WheelRR";
    public const string Bus = "bus";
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
    public const string WheelFL = "FL";
    public const string WheelFR = "FR";
    public const string WheelRL = "RL";
    public const string WheelRR = "RR";

    // Ad placeholders gathered under a canvas.
    public const string BannerMarker = "BANNER";
    public const string MediumRectangleMarker = "MEDIUM_RECTANGLE";
}
