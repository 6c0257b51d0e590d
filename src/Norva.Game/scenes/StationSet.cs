namespace Norva.Game.Scenes;

/// <summary>The shared stations a station builder made, as the scene's station record holds them.</summary>
public sealed record StationSet(GameObject MudPit, GameObject WashBay, GameObject FuelStation, GameObject WorkShop, GameObject Destination);
