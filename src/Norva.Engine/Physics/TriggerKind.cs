namespace Norva.Engine;

internal enum TriggerKind
{
    Enter,
    Stay,
    Exit,
}
