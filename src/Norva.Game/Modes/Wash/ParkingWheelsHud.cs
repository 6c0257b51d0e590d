namespace Norva.Game.Modes.Wash;

/// <summary>
/// While the car has a wheel in a parking bay, shows which of its four wheels are inside, so a
/// player can tell why the fill stops at three quarters.
/// </summary>
public sealed class ParkingWheelsHud : Component
{
    public GameObject panel = null!;
    public Image FrontLeft = null!;
    public Image FrontRight = null!;
    public Image RearLeft = null!;
    public Image RearRight = null!;
    public Color inside = Color.FromHex("#3DDC6A");
    public Color outside = Color.FromHex("#E5483B");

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
        panel.SetActive(bay is not null);
        if (bay is null)
        {
            return;
        }
        FrontLeft.Color = bay.FrontLeft ? inside : outside;
        FrontRight.Color = bay.FrontRight ? inside : outside;
        RearLeft.Color = bay.RearLeft ? inside : outside;
        RearRight.Color = bay.RearRight ? inside : outside;
    }
}
