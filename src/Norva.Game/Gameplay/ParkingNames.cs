namespace Norva.Game.Gameplay;

/// <summary>Texts the parking zones write; their tags, names and keys are in Core.</summary>
public static class ParkingNames
{
    public const string Refuler = "refuler";
    public const string Ground1 = "Ground1";
    public const string CompletedLogLine = "hello";
}
