namespace Norva.Game.Modes.Wash;

/// <summary>Object names, tags and log texts the wash rules look up, spelled as the scene spells them.</summary>
public static class WashNames
{
    // Trigger volumes of the station chain.
    public const string MudOn = "mud on";
    public const string WashStationOn = "Wash_station_On";
    public const string WashStationOff = "Wash_station_Off";
    public const string MudOff = "mud off";
    public const string FuelStationOn = "FuelStaionOn";
    public const string FuelStationOff = "FuelStaionOff";
    public const string WorkShopOn = "WorkShopOn";
    public const string WorkShopOff = "WorkShopOff";
    public const string BusStopOn = "bus_stop_on";
    public const string SoapPoint = "soappoint";
    public const string GasPoint = "gaspoint";

    // Wash-bay brushes looked up by name while the bay runs.
    public const string Box001 = "Box001";
    public const string Box002 = "Box002";
    public const string Box001Copy = "Box001 (1)";
    public const string SideBrushes = "SideBrushes";
    public const string Clean1 = "Clean1";
    public const string Clean2 = "Clean2";
    public const string Clean3 = "Clean3";
    public const string WaterSet = "water set (3)";

    /// <summary>The solid collider inside the tyre-shop point.</summary>
    public const string TirePoint = "TirePoint";

    /// <summary>Object name the short wash bay waits for.</summary>
    public const string PlayerName = "Player";

    // Animator parameters of the tyre shop.
    public const string TireChangeParam = "TireChange";
    public const string Changebool1 = "Changebool1";
    public const string Changebool2 = "Changebool2";
    public const string Changebool3 = "Changebool3";

    // Tags of the check volumes only the wash mode uses; shared tags are in Core.Tags.
    public const string UseTag = "use";
    public const string OffTag = "off";
}
