namespace Norva.Engine.Core;

/// <summary>
/// A subsystem plugged into the frame loop (UI routing, physics, audio). Every hook is optional;
/// <see cref="GameEngine.Frame"/> says when each runs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>
    /// After the devices are read, before time advances and before the UI sees the input: a
    /// system that holds the whole screen (a full-screen ad) takes the input and the time scale here.
    /// </summary>
    void BeforeFrame() { }

    /// <summary>Start of the frame, after input has been read and pending starts have run, before physics (UI routing goes here).</summary>
    void BeginFrame() { }

    /// <summary>One physics step of <paramref name="dt"/> seconds of scaled time, after components' FixedUpdate.</summary>
    void FixedStep(float dt) { }

    /// <summary>After physics, before components' Update.</summary>
    void BeforeUpdate() { }

    /// <summary>After LateUpdate, before rendering.</summary>
    void EndFrame() { }

    /// <summary>An object left the active hierarchy or was destroyed (physics removes its bodies).</summary>
    void ObjectDeactivated(GameObject obj) { }

    /// <summary>An object became active in the hierarchy.</summary>
    void ObjectActivated(GameObject obj) { }

    /// <summary>
    /// A component was added to an object the systems were already told is active (a collider
    /// put on a live object); components present at activation come with <see cref="ObjectActivated"/>.
    /// </summary>
    void ComponentAdded(Component component) { }

    /// <summary>The scene's objects are gone; drop anything that pointed at them.</summary>
    void SceneUnloaded() { }
}
