/*
 * Tells a trigger callback how its pair's overlap changed.
 */
namespace Norva.Engine.Physics;

internal enum TriggerKind
{
    Enter,
    Stay,
    /// <summary>
    /// Also sent when the other collider goes away mid-overlap.
    /// </summary>
    Exit,
}
