namespace Norva.Game.Modes.Wash;

/// <summary>Which station each wash level sends the car to after the wash bay and after the fuel pump.</summary>
public static class WashRoute
{
    public enum Leg
    {
        Park,
        TyreShop,
        Fuel,
    }

    /// <summary>The station announced when the car leaves the wash bay.</summary>
    public static Leg After(int level) => level switch
    {
        0 or 1 => Leg.Park,
        3 or 4 or 6 or 7 or 8 or 10 => Leg.TyreShop,
        _ => Leg.Fuel,
    };

    /// <summary>The station announced 13 s after the fuel pump.</summary>
    public static Leg AfterFuel(int level) => level is 2 or 5 ? Leg.Park : Leg.TyreShop;

    /// <summary>Every station from the wash bay on, ending at the parking zone.</summary>
    public static IReadOnlyList<Leg> Stations(int level) => After(level) switch
    {
        Leg.Park => ParkOnly,
        Leg.TyreShop => TyresThenPark,
        _ => AfterFuel(level) == Leg.Park ? FuelThenPark : FuelTyresThenPark,
    };

    // The guide asks every frame: one read-only list per route rather than a new one per call.
    private static readonly IReadOnlyList<Leg> ParkOnly = Array.AsReadOnly([Leg.Park]);
    private static readonly IReadOnlyList<Leg> TyresThenPark = Array.AsReadOnly([Leg.TyreShop, Leg.Park]);
    private static readonly IReadOnlyList<Leg> FuelThenPark = Array.AsReadOnly([Leg.Fuel, Leg.Park]);
    private static readonly IReadOnlyList<Leg> FuelTyresThenPark = Array.AsReadOnly([Leg.Fuel, Leg.TyreShop, Leg.Park]);
}
