/*
 * Gives vehicle tests a headless engine with a ground and one car, built in that order so the car
 * has something to land on. Tests call Drive to set the pedals and steering, then Run to let
 * simulated time pass.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

/// <summary>A flat test ground with a car on it, stepped one physics step per frame.</summary>
internal sealed class TrackFixture : IDisposable
{
    public const float Step = 0.02f;

    public TrackFixture(CarModel? model = null, Action<GameEngine>? extra = null)
    {
        Host = new HeadlessHost(fixedStep: Step);
        Host.BuildScene(e =>
        {
            // The box is 1 high and centred at -0.5, so its top face lies at y 0.
            Ground = StaticBox(e, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(12000f, 1f, 12000f));
            extra?.Invoke(e);
        });
        CarRoot = CarFactory.Build(Engine, model ?? CarModels.Sedan);
        Car = CarRoot.GetComponent<CarController>()!;
        Body = CarRoot.GetComponent<Rigidbody>()!;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public GameObject Ground { get; private set; } = null!;

    public GameObject CarRoot { get; }

    public CarController Car { get; }

    public Rigidbody Body { get; }

    public Vector3 Position => CarRoot.Transform.Position;

    public static GameObject StaticBox(GameEngine e, string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var o = e.Create(name);
        o.Tag = tag;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public void Drive(float throttle, float brake, float steer, bool handbrake = false) => Car.SetInput(throttle, brake, steer, handbrake);

    /// <summary>
    /// Rounds to whole steps, so 0.5 seconds is 25. A bare cast could lose a step when the division
    /// lands just under a whole number.
    /// </summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}
