namespace Norva.Game.Menu;

/// <summary>
/// The showroom's card: the shown car's name and its ratings as bars, and the "BUY" caption
/// on the action button while its picture is the buy look.
/// </summary>
public sealed class ShowroomCard : Component
{
    public UI_Manager Menu = null!;
    public Label CarName = null!;

    /// <summary>Acceleration, top speed, brakes, steering.</summary>
    public Image[] Bars = [];

    public Image ActionLook = null!;
    public GameObject BuyCaption = null!;

    protected override void LateUpdate()
    {
        var car = Menu.Cars[Menu.ShownCar];
        CarName.Text = car.Name;
        if (car.GetComponent<car_script>() is { } r)
        {
            float[] values = [r.accelration, r.speed, r.brakes, r.steering];
            for (int i = 0; i < Bars.Length && i < values.Length; i++)
            {
                Bars[i].FillAmount = values[i];
            }
        }
        BuyCaption.SetActive(ActionLook.Sprite == Menu.wachadd);
    }
}
