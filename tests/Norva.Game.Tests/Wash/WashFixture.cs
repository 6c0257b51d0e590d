using System.Reflection;
using Norva.Engine;

namespace Norva.Game.Tests.Wash;

/// <summary>Tests that touch the game's shared static flags run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WashStatics
{
    public const string Name = "Wash shared statics";
}

/// <summary>A collider shape for fixtures that only need a collider to be named, tagged and switched.</summary>
internal sealed class StandInCollider : Collider
{
}

/// <summary>Runs queued actions inside the next physics step, the way the engine delivers contacts.</summary>
internal sealed class ContactPump : Component
{
    public readonly Queue<Action> Pending = new();

    protected override void FixedUpdate()
    {
        while (Pending.TryDequeue(out var a))
        {
            a();
        }
    }
}

/// <summary>
/// A headless engine at 50 frames per second (one physics step per frame) with helpers to build
/// small scenes and to hand components their trigger and collision callbacks.
/// </summary>
internal sealed class WashFixture : IDisposable
{
    public const float Step = 0.02f;
    private static readonly MethodInfo Enter = Callback("OnTriggerEnter");
    private static readonly MethodInfo Stay = Callback("OnTriggerStay");
    private static readonly MethodInfo Exit = Callback("OnTriggerExit");
    private static readonly MethodInfo Collide = Callback("OnCollisionEnter");
    private readonly ContactPump _pump;

    public WashFixture()
    {
        Host = new HeadlessHost(fixedStep: Step);
        GameObject pump = null!;
        Host.BuildScene(e => pump = e.Create("contact pump"));
        _pump = pump.AddComponent<ContactPump>();
    }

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

    /// <summary>A trigger or solid collider on a new object.</summary>
    public StandInCollider Collider(string name, GameObject? parent = null, string? tag = null, bool trigger = true)
    {
        var c = Obj(name, parent, tag: tag).AddComponent<StandInCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    public void Build(Action<GameEngine> build) => Host.BuildScene(build);

    public void Frames(int n) => Host.Step(n);

    /// <summary>Runs whole frames covering this many game seconds.</summary>
    public void Seconds(double s) => Host.Step((int)Math.Round(s / Step));

    /// <summary>Delivers a trigger entry during the next frame's physics step, as the engine would.</summary>
    public void EnterTrigger(Component receiver, Collider other) => During(() => Deliver(Enter, receiver, other));

    public void StayTrigger(Component receiver, Collider other) => During(() => Deliver(Stay, receiver, other));

    public void ExitTrigger(Component receiver, Collider other) => During(() => Deliver(Exit, receiver, other));

    public void Collision(Component receiver, Collider ours, Collider theirs) =>
        During(() => Collide.Invoke(receiver, [new Collision(ours, theirs)]));

    /// <summary>Runs an action inside the next frame's physics step and runs that frame.</summary>
    public void During(Action action)
    {
        _pump.Pending.Enqueue(action);
        Frames(1);
    }

    /// <summary>Queues without stepping, so several contacts land in one physics step.</summary>
    public void Queue(Action action) => _pump.Pending.Enqueue(action);

    public void QueueEnter(Component receiver, Collider other) => Queue(() => Deliver(Enter, receiver, other));

    public void QueueExit(Component receiver, Collider other) => Queue(() => Deliver(Exit, receiver, other));

    // The engine hears a collider only while it is switched on and active.
    private static void Deliver(MethodInfo callback, Component receiver, Collider other)
    {
        if (other.IsActiveAndEnabled && receiver.IsActiveAndEnabled)
        {
            callback.Invoke(receiver, [other]);
        }
    }

    private static MethodInfo Callback(string name) =>
        typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(nameof(Component), name);

    public void Dispose() => Host.Dispose();
}
