using System.Globalization;
using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Parking;

/// <summary>The parking HUD's hit counter: hits collected out of the level's limit.</summary>
public sealed class ParkingHud : Component
{
    public Label Used = null!;

    private level? _rule;
    private (int, int) _shown = (-1, -1);

    protected override void Update()
    {
        // The level's rule stands once the controller has opened the level.
        _rule ??= Engine.FindObjectOfType<level>();
        int limit = _rule?.totalHit ?? 0;
        if (_shown == (level.hitcount, limit))
        {
            return;
        }
        _shown = (level.hitcount, limit);
        Used.Text = string.Create(CultureInfo.InvariantCulture, $"{level.hitcount}/{limit}");
    }
}
