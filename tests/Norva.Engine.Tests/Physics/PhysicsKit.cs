/*
 * Builds the boxes that the physics tests share and records the callbacks they cause. A test gets
 * a host, creates boxes inside BuildScene, and attaches a Recorder with Listen to the objects it
 * wants to hear. After stepping the host it reads the recorder's lists, raw or folded.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

/// <summary>Small scene pieces for physics tests: one physics step per frame.</summary>
internal static class PhysicsKit
{
    public static HeadlessHost Host() => new(fixedStep: GameTime.FixedStep);

    /// <summary>
    /// No Rigidbody is added here, so a raycast hit on such a box carries a null body.
    /// </summary>
    public static GameObject StaticBox(GameEngine e, string name, Vector3 position, Vector3 size, bool trigger = false, GameObject? parent = null)
    {
        var go = e.Create(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject DynamicBox(GameEngine e, string name, Vector3 position, Vector3 size, bool gravity = true, float mass = 1f)
    {
        var go = e.Create(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Mass = mass;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static Recorder Listen(this GameObject go) => go.AddComponent<Recorder>();
}

/// <summary>Writes down every physics callback it hears, with the step it came in.</summary>
internal sealed class Recorder : Component
{
    public List<string> Events { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public Action<string, Collider>? OnTrigger { get; set; }

    private long StepNow => Engine.Physics.StepCount;

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);

    /// <summary>
    /// Adds to Events but not to Steps, so the two lists share indices just as long as no collision
    /// has been recorded.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Events.Add($"hit {collision.GameObject.Name}");
    }

    /// <summary>
    /// Records first and calls OnTrigger last, so a handler that disables the collider still finds
    /// its own event in the list.
    /// </summary>
    private void Note(string what, Collider other)
    {
        Events.Add($"{what} {other.GameObject.Name}");
        Steps.Add(StepNow);
        OnTrigger?.Invoke(what, other);
    }

    public List<long> Steps { get; } = [];

    /// <summary>Events with runs of stays folded: "stay X x5".</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        int run = 0;
        string? last = null;
        foreach (var e in Events)
        {
            // Compares with the raw event, not the folded text, so a run keeps growing: enter,
            // stay, stay, stay, exit gives "enter X", "stay X x3", "exit X". A single stay gets no
            // count, and repeated enters or exits stay separate so that a duplicate is visible.
            if (e == last && e.StartsWith("stay", StringComparison.Ordinal))
            {
                run++;
                list[^1] = $"{e} x{run}";
                continue;
            }
            last = e;
            run = 1;
            list.Add(e);
        }
        return list;
    }
}
