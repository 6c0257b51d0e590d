namespace Norva.Game.Modes.Wash;

/// <summary>
/// Finds the named scene objects the wash steps drive. A missing one is a scene error: the
/// exception stops the step that needed it and the engine logs it.
/// </summary>
internal static class WashLookup
{
    public static GameObject Object(GameEngine engine, string name) =>
        engine.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");

    public static Animation Animation(GameEngine engine, string name) =>
        Object(engine, name).GetComponent<Animation>()
        ?? throw new InvalidOperationException($"\"{name}\" has no animation");

    public static T Component<T>(GameEngine engine, string name) where T : Component =>
        Object(engine, name).GetComponent<T>()
        ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public static Rigidbody Body(GameObject car) =>
        car.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{car.Name} has no rigid body");
}
