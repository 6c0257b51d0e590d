using System.Numerics;
using Norva.Engine;
using Norva.Vehicle;

namespace Norva.Game.Scenes.Menus;

/// <summary>
/// The turntable behind the menu: shows one car of <see cref="CarModels.All"/> at a time, turning
/// slowly. Each car is built the first time it is shown and kept, held still as a kinematic body.
/// </summary>
public sealed class CarStage : Component
{
    private GameObject?[] _cars = [];

    /// <summary>Degrees per second of game time.</summary>
    public float TurnSpeed { get; set; } = 24f;

    /// <summary>Where the cars stand: the top of the turntable.</summary>
    public Vector3 Spot { get; set; }

    public int Shown { get; private set; } = -1;

    public float Angle { get; private set; } = 210f;

    /// <summary>The car on show, or null before the first <see cref="Show"/>.</summary>
    public GameObject? Car => Shown >= 0 ? _cars[Shown] : null;

    public void Show(int index)
    {
        if (_cars.Length != CarModels.All.Length)
        {
            _cars = new GameObject?[CarModels.All.Length];
        }
        if (index < 0 || index >= _cars.Length || index == Shown)
        {
            return;
        }
        Car?.SetActive(false);
        Shown = index;
        var car = _cars[index];
        if (car is null)
        {
            car = CarFactory.Build(Engine, CarModels.All[index]);
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            car.GetComponent<CarController>()!.CanControl = false;
            _cars[index] = car;
        }
        car.SetActive(true);
        Place(car);
    }

    protected override void Update()
    {
        // Wrapped so the angle stays precise however long the menu stays open.
        Angle = (Angle + TurnSpeed * Time.DeltaTime) % 360f;
        if (Car is { } car)
        {
            Place(car);
        }
    }

    private void Place(GameObject car)
    {
        car.Transform.Position = Spot;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathF.PI / 180f);
    }
}
