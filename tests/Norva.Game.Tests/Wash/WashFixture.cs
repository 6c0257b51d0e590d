using System.Numerics;

namespace Norva.Game.Tests.Wash;

/// <summary>Tests that touch the game's shared static flags run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WashStatics
{
    public const string Name = "Wash shared statics";
}

/// <summary>
/// A headless engine at 50 frames per second (one physics step per frame) with a small car:
/// a floating body with a solid box tagged "body" and four trigger wheels named and tagged as
/// the game's cars are. The car reaches a volume by being put inside it; the real physics step
/// then reports the entry.
/// </summary>
internal sealed class WashFixture : IDisposable
{
    public const float Step = 0.02f;

    public WashFixture() => Host = new HeadlessHost(fixedStep: Step);

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PreferenceStore Prefs => Engine.Prefs;

    public Log Log => Engine.Log;

    public GameObject Obj(string name, GameObject? parent = null, bool active = true, string? tag = null)
    {
        var o = Engine.Create(name, parent);
        if (tag is not null)
        {
            o.Tag = tag;
        }
        o.SetActive(active);
        return o;
    }

    /// <summary>The player car; wheels at x = ±1, z = ±1.5 around the root.</summary>
    public GameObject Car(string name = "car")
    {
        var car = Obj(name, tag: "Player");
        car.Transform.Position = new Vector3(0, 0, -500);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var shell = Obj("Body", car, tag: "body");
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.8f, 3.4f);
        Wheel(car, "FL", "WheelFL", new Vector3(-1, 0, -1.5f));
        Wheel(car, "FR", "WheelFR", new Vector3(1, 0, -1.5f));
        Wheel(car, "RL", "WheelRL", new Vector3(-1, 0, 1.5f));
        Wheel(car, "RR", "WheelRR", new Vector3(1, 0, 1.5f));
        return car;
    }

    private void Wheel(GameObject car, string name, string tag, Vector3 at)
    {
        var w = Obj(name, car, tag: tag);
        w.Transform.LocalPosition = at;
        var c = w.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.3f);
        c.IsTrigger = true;
    }

    /// <summary>A trigger volume standing on its own.</summary>
    public BoxCollider Trigger(string name, Vector3 at, Vector3? size = null, GameObject? parent = null, string? tag = null)
    {
        var o = Obj(name, parent, tag: tag);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size ?? new Vector3(4, 3, 5);
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Puts the car at a place and runs the frame whose physics step notices it.</summary>
    public void Put(GameObject car, Vector3 at)
    {
        car.Transform.Position = at;
        Frames(1);
    }

    public void Frames(int n) => Host.Step(n);

    /// <summary>Runs whole frames covering this many game seconds.</summary>
    public void Seconds(double s) => Host.Step((int)Math.Round(s / Step));

    public void Dispose() => Host.Dispose();
}
