namespace Norva.Game.Modes.Wash;

/// <summary>
/// While the car has a wheel in a parking bay, shows which of its four wheels are inside, so a
/// player can tell why the fill stops at three quarters.
/// </summary>
public sealed class ParkingWheelsHud : Component
{
    public GameObject Panel = null!;
    public Image FrontLeft = null!;
    public Image FrontRight = null!;
    public Image RearLeft = null!;
    public Image RearRight = null!;
    public Color Inside = Color.FromHex("#3DDC6A");
    public Color Outside = Color.FromHex("#E5483B");

    private List<Gameplay.Parking> _bays = [];

    // The bays stand in the scene from its start; looked up once rather than every frame.
    protected override void Start() => _bays = Engine.FindObjectsOfType<Gameplay.Parking>();

    protected override void Update()
    {
        Gameplay.Parking? bay = null;
        foreach (var b in _bays)
        {
            if (b.AnyWheelInside && b.IsActiveAndEnabled)
            {
                bay = b;
                break;
            }
        }
        Panel.SetActive(bay is not null);
        if (bay is null)
        {
            return;
        }
        FrontLeft.Color = bay.FrontLeft ? Inside : Outside;
        FrontRight.Color = bay.FrontRight ? Inside : Outside;
        RearLeft.Color = bay.RearLeft ? Inside : Outside;
        RearRight.Color = bay.RearRight ? Inside : Outside;
    }
}
