/*
 * Supplies small components and comparisons that tests share. Recorder logs lifecycle calls in the
 * order they happen, Hook lets a test put its own code into one of them, and Marker exists only to
 * be found. Approx compares vectors and rotations with a tolerance, since float results seldom
 * match exactly.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Core;

/// <summary>Writes "name.Moment" into a list shared by a test, for every lifecycle call.</summary>
internal sealed class Recorder(List<string> events, string name) : Component
{
    public string Label { get; } = name;

    protected internal override void Awake() => events.Add($"{Label}.Awake");

    protected internal override void OnEnable() => events.Add($"{Label}.OnEnable");

    protected internal override void Start() => events.Add($"{Label}.Start");

    protected internal override void Update() => events.Add($"{Label}.Update");

    protected internal override void LateUpdate() => events.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => events.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => events.Add($"{Label}.OnDestroy");
}

/// <summary>A component with no behaviour, to find by type.</summary>
internal sealed class Marker : Component
{
    public string Id { get; init; } = "";
}

/// <summary>Runs a given action in one of the lifecycle moments.</summary>
internal sealed class Hook : Component
{
    /// <summary>
    /// An action left null makes its moment do nothing. The Hook is passed in so the action can
    /// reach its engine.
    /// </summary>
    public Action<Hook>? OnAwake { get; init; }
    public Action<Hook>? OnStart { get; init; }
    public Action<Hook>? OnUpdate { get; init; }
    public Action<Hook>? OnDisabled { get; init; }
    public Action<Hook>? OnDestroyed { get; init; }

    protected internal override void Awake() => OnAwake?.Invoke(this);

    protected internal override void Start() => OnStart?.Invoke(this);

    protected internal override void Update() => OnUpdate?.Invoke(this);

    protected internal override void OnDisable() => OnDisabled?.Invoke(this);

    protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);
}

internal static class Approx
{
    /// <summary>
    /// Tolerance applies to the distance between the points, not to each axis.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Normalizing removes length, and the absolute value treats a dot of -1, as q and -q give,
        // like 1. The dot is the cosine of half the angle between them, so the default tolerance
        // lets about 1.6 degrees through.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tolerance, $"expected {expected}, got {actual}");
    }
}
