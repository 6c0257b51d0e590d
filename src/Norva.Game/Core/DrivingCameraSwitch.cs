using Norva.Vehicle;

namespace Norva.Game.Core;

/// <summary>
/// Starts and stops the driving camera's following on the camera objects found by tag.
/// A missing camera is a scene error: it throws, so the calling step stops with a log line.
/// </summary>
public static class DrivingCameraSwitch
{
    public static DrivingCamera Find(GameEngine engine, string tag)
    {
        var obj = engine.FindWithTag(tag) ?? throw new InvalidOperationException($"no active object tagged {tag}");
        return obj.GetComponent<DrivingCamera>()
            ?? throw new InvalidOperationException($"{obj.Name} (tagged {tag}) carries no driving camera");
    }

    public static void Set(GameEngine engine, string tag, bool following) => Find(engine, tag).Enabled = following;
}
