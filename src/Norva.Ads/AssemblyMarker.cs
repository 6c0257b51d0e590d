namespace Norva.Ads;

/// <summary>Marker for this assembly, so tools can find it.</summary>
internal static class AssemblyMarker
{
}
