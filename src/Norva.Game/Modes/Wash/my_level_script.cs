#pragma warning disable CS8981 // the script's class name is lower case on purpose
namespace Norva.Game.Modes.Wash;

/// <summary>
/// In one level's content: when the level first becomes active, moves the shared stations
/// to this level's spots through the placement calls the scene put in <see cref="On_start"/>.
/// </summary>
public sealed class my_level_script : Component
{
    public List<Action>? On_start;

    protected override void Start()
    {
        if (On_start is null)
        {
            return;
        }
        foreach (var call in On_start)
        {
            call();
        }
    }

    private my_level_data Data =>
        GameObject.Root.GetComponent<my_level_data>()
        ?? throw new InvalidOperationException($"{GameObject.Root.Name} carries no station record");

    public void Set_washstation_pos(Transform pos) => Place(Data.wash_station, pos);

    public void Set_Destination_pos(Transform pos) => Place(Data.final_Destination, pos);

    public void Set_Mud_pos(Transform pos) => Place(Data.MudPosition, pos);

    public void Set_FuelStation_pos(Transform pos) => Place(Data.FuelStation, pos);

    public void Set_WorkShop_pos(Transform pos) => Place(Data.WorkShop, pos);

    private static void Place(GameObject station, Transform pos)
    {
        station.Transform.Position = pos.Position;
        station.Transform.Rotation = pos.Rotation;
    }
}
