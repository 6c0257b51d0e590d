/*
 * Builds the objective sentence from a level's route and holds one fixed hint, keeping no state
 * between calls.
 */
namespace Norva.Game.Modes.Wash;

/// <summary>What the objective panel and the help hint tell the player on a wash level.</summary>
public static class WashTexts
{
    public const string Help = "Follow the yellow arrow. Park with all four wheels in the green zone.";

    public static string Objective(WashLevel level)
    {
        // These two open the list whatever the route holds, so an empty route still reads as a
        // full sentence.
        var stops = new List<string> { "drive through the mud pit", "wash the car" };
        foreach (var leg in level.Route)
        {
            // Text follows route order, a repeated stop is listed twice, and a stop without a case
            // adds nothing.
            switch (leg.Stop)
            {
                case WashStop.FuelPump:
                    stops.Add("fill up at the fuel station");
                    break;
                case WashStop.TyreShop:
                    stops.Add("get new tyres at the workshop");
                    break;
            }
        }
        return "Service the car: " + string.Join(", ", stops) + ", then park it in the green zone.";
    }
}
