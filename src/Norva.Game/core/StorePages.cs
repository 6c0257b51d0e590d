namespace Norva.Game.Core;

/// <summary>Store pages of further games that the gameplay HUD's promotion buttons open.</summary>
public static class StorePages
{
    public const string Complete = "https://norva.example/more-games/offroad-run";
    public const string Fail = "https://norva.example/more-games/city-taxi";
    public const string Pause = "https://norva.example/more-games/truck-parking";
    public const string Environment = "https://norva.example/more-games/bike-stunts";
}
