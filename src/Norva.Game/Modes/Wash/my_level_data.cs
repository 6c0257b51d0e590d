#pragma warning disable CS8981 // the record's class name is lower case on purpose
namespace Norva.Game.Modes.Wash;

/// <summary>On the scene's root: the mission stations that every level of the scene shares.</summary>
public sealed class my_level_data : Component
{
    public GameObject wash_station = null!;
    public GameObject final_Destination = null!;
    public GameObject MudPosition = null!;
    public GameObject FuelStation = null!;
    public GameObject WorkShop = null!;
}
