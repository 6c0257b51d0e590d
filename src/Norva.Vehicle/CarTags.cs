namespace Norva.Vehicle;

/// <summary>Names and tags of a car's objects, as the game looks them up.</summary>
public static class CarTags
{
    public const string Player = "Player";
    public const string Body = "body";
    public const string Pickup = "bus";

    public const string BodyObject = "Body";
    public const string CabinObject = "Cabin";
    public const string PickupObject = "Pickup";
    public const string VisualObject = "Mesh";

    /// <summary>Wheel object names, in <see cref="WheelPosition"/> order.</summary>
    public static readonly IReadOnlyList<string> WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Wheel collider tags, in <see cref="WheelPosition"/> order.</summary>
    public static readonly IReadOnlyList<string> WheelTags = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
}
