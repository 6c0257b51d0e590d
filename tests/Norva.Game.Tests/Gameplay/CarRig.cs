using System.Numerics;
using Norva.Game.Core;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>
/// A headless engine with the player's car as the game builds it (<see cref="CarFactory"/>:
/// a root with the body, a child collider tagged "body", trigger wheels) and the driving view
/// the gameplay rules switch on and off: the HUD, the on-screen controls and the driving camera.
/// Things reach the car through the real physics step: they are put on it (<see cref="Meet"/>),
/// and the step reports the overlap or the contact to both sides.
/// </summary>
internal sealed partial class CarRig : IDisposable
{
    private int _placed;

    public CarRig(float fixedStep = 1f / 60f) => Host = new HeadlessHost(fixedStep: fixedStep);

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>The player car built by <see cref="PlayerCar"/> (the last one, where there are several).</summary>
    public GameObject Car { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    /// <summary>The car's collider tagged "body".</summary>
    public Collider BodyCollider { get; private set; } = null!;

    public GameObject Hud { get; private set; } = null!;

    public GameObject Controls { get; private set; } = null!;

    /// <summary>The driving camera (tagged "MainCamera").</summary>
    public DrivingCamera Camera { get; private set; } = null!;

    public void BuildScene(Action<GameEngine> build) => Host.BuildScene(build);

    /// <summary>A car of the game's catalogue (a sedan unless told) at the origin or under a parent.</summary>
    public GameObject PlayerCar(GameEngine e, CarModel? model = null, GameObject? parent = null)
    {
        Car = CarFactory.Build(e, model ?? CarModels.Sedan, parent);
        Body = Car.GetComponent<Rigidbody>()!;
        BodyCollider = Car.FindChild(CarTags.BodyObject)!.GetComponent<Collider>()!;
        return Car;
    }

    /// <summary>The HUD (tagged "RCCCanvas"), the controls and the driving camera.</summary>
    public void DrivingView(GameEngine e)
    {
        Hud = e.Create("DrivingHud");
        Hud.Tag = Tags.RccCanvas;
        Controls = e.Create("Controls");
        var cam = e.Create("DrivingCamera");
        cam.Tag = Tags.MainCamera;
        Camera = cam.AddComponent<DrivingCamera>();
    }

    /// <summary>The player car and the driving view.</summary>
    public void Driving(GameEngine e)
    {
        PlayerCar(e);
        DrivingView(e);
    }

    /// <summary>An object that starts switched off, as the game's panels do.</summary>
    public static GameObject Inactive(GameEngine e, string name, GameObject? parent = null)
    {
        var o = e.Create(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>A flat solid ground with its top at y = 0.</summary>
    public static GameObject Ground(GameEngine e, float size = 100f)
    {
        var ground = e.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return ground;
    }

    /// <summary>
    /// A box standing on its own, far from the car and from every other thing, so only what is
    /// brought onto the car touches it.
    /// </summary>
    public Collider Thing(GameEngine e, string tag, bool trigger = false)
    {
        var o = e.Create(tag + "Thing");
        o.Tag = tag;
        o.Transform.Position = new Vector3(100 * ++_placed, 0, 0);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Brings the thing onto the target (the car's body unless told) for two frames, then back
    /// to where it stood for two more: the physics step reports the meeting and the parting.
    /// </summary>
    public void Meet(Collider thing, Collider? target = null)
    {
        var away = HoldOn(thing, target);
        Host.Step(2);
        thing.Transform.Position = away;
        Host.Step(2);
    }

    /// <summary>Puts the thing on the target (the car's body unless told) and returns where it stood.</summary>
    public Vector3 HoldOn(Collider thing, Collider? target = null)
    {
        var away = thing.Transform.Position;
        thing.Transform.Position = (target ?? BodyCollider).Transform.Position;
        return away;
    }

    public void Dispose() => Host.Dispose();
}
