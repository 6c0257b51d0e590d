namespace Norva.Game.Scenes.Track;

/// <summary>A trigger volume that writes each collider's entry and exit to the log, by name and tag.</summary>
public sealed class WheelZoneLogger : Component
{
    protected override void OnTriggerEnter(Collider other) => Log.Write($"{GameObject.Name}: enter {other.GameObject.Name} ({other.GameObject.Tag})");

    protected override void OnTriggerExit(Collider other) => Log.Write($"{GameObject.Name}: exit {other.GameObject.Name} ({other.GameObject.Tag})");
}
