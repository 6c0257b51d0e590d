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

    /// <summary>The flat ground of the parks.</summary>
    public const string Ground = "Ground";
}
