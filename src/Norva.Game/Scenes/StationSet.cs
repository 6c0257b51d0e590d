namespace Norva.Game.Scenes;

/// <summary>The shared stations a station builder made, as the scene's station record holds them.</summary>
public sealed record StationSet(GameObject MudPit, GameObject WashBay, GameObject FuelStation, GameObject WorkShop, GameObject Destination)
{
    public const string MudPitName = "MudPit";
    public const string WashBayName = "WashStation";
    public const string FuelStationName = "FuelStation";
    public const string WorkShopName = "WorkShop";
    public const string DestinationName = "Destination";

    /// <summary>Bare markers for the four service stations of a mode that has none, beside its own destination.</summary>
    public static StationSet Markers(GameEngine e, GameObject root, GameObject destination)
    {
        ArgumentNullException.ThrowIfNull(e);
        return new StationSet(e.Create(MudPitName, root), e.Create(WashBayName, root), e.Create(FuelStationName, root), e.Create(WorkShopName, root), destination);
    }
}
