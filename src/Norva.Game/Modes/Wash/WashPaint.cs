using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

/// <summary>The wash stations' palette: a material per colour written in hex, named after it.</summary>
internal static class WashPaint
{
    public static Material Paint(this SceneKit kit, string hex, float gloss = 0.2f, bool unlit = false, string? emission = null) =>
        kit.Material("wash " + hex, Color.FromHex(hex), gloss, emission is null ? null : Color.FromHex(emission), unlit);
}
