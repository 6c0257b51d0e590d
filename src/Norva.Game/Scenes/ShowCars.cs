using System.Numerics;
using Norva.Game.Menu;
using Norva.Game.Menu.Profile;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>
/// The game's cars on show in a menu: each catalogue car held still on its spot, rated for the
/// bars, in the garage's paint, inactive until a menu shows it; and the lamps that light them.
/// </summary>
public static class ShowCars
{
    public static GameObject[] Build(GameEngine e, Vector3 spot, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(e);
        var cars = new GameObject[CarModels.All.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = CarFactory.Build(e, CarModels.All[i]);
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            car.GetComponent<CarController>()!.CanControl = false;
            CarRatings.Rate(car);
            car.AddComponent(new GaragePaintShow { CarIndex = i });
            car.Transform.Position = spot;
            car.Transform.Rotation = rotation;
            // The stage is no collider: the shadow lies on its top.
            Shadows.ForCar(e, car, flatGround: spot.Y);
            car.SetActive(false);
            cars[i] = car;
        }
        return cars;
    }

    /// <summary>Point lamps of a show stage.</summary>
    public static void Lamps(GameEngine e, params (string Name, Vector3 At, Color Color, float Intensity)[] lamps)
    {
        ArgumentNullException.ThrowIfNull(e);
        foreach (var (name, at, color, intensity) in lamps)
        {
            var lamp = e.Create(name);
            lamp.Transform.Position = at;
            lamp.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = 14f });
        }
    }
}
