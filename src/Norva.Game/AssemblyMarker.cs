namespace Norva.Game;

/// <summary>Marker for this assembly, so tools can find it.</summary>
internal static class AssemblyMarker
{
}
