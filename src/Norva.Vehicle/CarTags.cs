namespace Norva.Vehicle;

/// <summary>Names and tags of a car's objects, as the game looks them up.</summary>
public static class CarTags
{
    /// <summary>The car's root, with its rigid body.</summary>
    public const string Player = "Player";

    /// <summary>The body's collider.</summary>
    public const string Body = "body";

    /// <summary>The pickup collider.</summary>
    public const string Pickup = "bus";

    public const string WheelFL = "WheelFL";
    public const string WheelFR = "WheelFR";
    public const string WheelRL = "WheelRL";
    public const string WheelRR = "WheelRR";

    public const string BodyObject = "Body";
    public const string CabinObject = "Cabin";
    public const string PickupObject = "Pickup";
    public const string VisualObject = "Mesh";

    public const string WheelFLObject = "FL";
    public const string WheelFRObject = "FR";
    public const string WheelRLObject = "RL";
    public const string WheelRRObject = "RR";

    /// <summary>Wheel object names, in <see cref="WheelPosition"/> order.</summary>
    public static readonly IReadOnlyList<string> WheelNames = [WheelFLObject, WheelFRObject, WheelRLObject, WheelRRObject];

    /// <summary>Wheel collider tags, in <see cref="WheelPosition"/> order.</summary>
    public static readonly IReadOnlyList<string> WheelTags = [WheelFL, WheelFR, WheelRL, WheelRR];
}
