namespace Norva.Game.Levels;

/// <summary>
/// The street grid every gameplay scene is built on: straight two-lane roads every
/// <see cref="BlockPitch"/> metres along both axes, blocks of buildings and parks between them.
/// Heading 0 faces -Z (north), 90 faces -X (west), 180 faces +Z, 270 faces +X.
/// </summary>
public static class CityMap
{
    /// <summary>Distance between the centre lines of neighbouring roads.</summary>
    public const float BlockPitch = 60f;

    /// <summary>Roads per axis; their centre lines run from -<see cref="HalfExtent"/> to +<see cref="HalfExtent"/>.</summary>
    public const int RoadCount = 7;

    public const float HalfExtent = BlockPitch * (RoadCount - 1) / 2f;

    /// <summary>Full width of a road, kerb to kerb.</summary>
    public const float RoadWidth = 12f;

    public const float PavementWidth = 3f;

    public const float PavementHeight = 0.15f;

    /// <summary>Ground stretches this far past the outer roads, walled at the edge.</summary>
    public const float Margin = 40f;

    /// <summary>Centre line of road <paramref name="index"/> (0 to <see cref="RoadCount"/> - 1) along either axis.</summary>
    public static float RoadLine(int index) => -HalfExtent + index * BlockPitch;

    /// <summary>Distance from a coordinate to the nearest road centre line on that axis.</summary>
    public static float DistanceToRoadLine(float coordinate)
    {
        float offset = coordinate + HalfExtent;
        float nearest = MathF.Round(offset / BlockPitch) * BlockPitch;
        nearest = Math.Clamp(nearest, 0f, BlockPitch * (RoadCount - 1));
        return MathF.Abs(offset - nearest);
    }

    /// <summary>
    /// The point is on the asphalt at least <paramref name="clearance"/> metres from the kerb
    /// (a car's half width keeps it off the pavement).
    /// </summary>
    public static bool IsOnRoad(float x, float z, float clearance = 1f)
    {
        float half = RoadWidth / 2f - clearance;
        if (MathF.Abs(x) > HalfExtent + half || MathF.Abs(z) > HalfExtent + half)
        {
            return false;
        }
        return DistanceToRoadLine(x) <= half || DistanceToRoadLine(z) <= half;
    }
}
