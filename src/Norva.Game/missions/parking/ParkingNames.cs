namespace Norva.Game.Missions.Parking;

/// <summary>Names and tags the parking zones look up, spelled as the scene spells them.</summary>
public static class ParkingNames
{
    // Wheel collider tags (read by the parking bay).
    public const string WheelFLTag = "WheelFL";
    public const string WheelFRTag = "WheelFR";
    public const string WheelRLTag = "WheelRL";
    public const string WheelRRTag = "WheelRR";

    // Wheel collider object names (read by the parking lots).
    public const string FL = "FL";
    public const string FR = "FR";
    public const string RR = "RR";
    public const string RL = "RL";

    public const string Refuler = "refuler";
    public const string Ground1 = "Ground1";

    public const string PlayerTag = "Player";
    public const string BodyTag = "body";
    public const string UiTag = "UI";

    public const string LevelKey = "Level";
    public const string ScoreKey = "Score";
    public const string LevelPrefix = "Level";
    public const string StuntLevelPrefix = "StuntLevel";
    public const string Unlocked = "unlocked";

    public const string CompletedLogLine = "hello";
}
