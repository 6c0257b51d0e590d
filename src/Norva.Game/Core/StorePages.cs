namespace Norva.Game.Core;

/// <summary>Store pages of further games that the gameplay HUD's promotion buttons open.</summary>
public static class StorePages
{
    public const string Complete = "https://norva.example/more-games/offroad-run";
    public const string Fail = "https://norva.example/more-games/city-taxi";
    public const string Pause = "https://norva.example/more-games/truck-parking";
    public const string Environment = "https://norva.example/more-games/bike-stunts";
}

/// <summary>
/// Where the menu's link buttons lead: configuration, under a reserved example domain, so a
/// link never reaches a stranger's site.
/// </summary>
public static class MenuLinks
{
    public const string RateUs = "https://norva.example/store/norva";
    public const string Developer = "https://norva.example/developer";
    public const string FurtherGame = "https://norva.example/more-games/highway-rush";
    public const string Privacy = "https://norva.example/privacy";
}
