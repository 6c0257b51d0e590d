using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>The stunt HUD's counters: gates passed out of the level's total, coins taken out of its coins.</summary>
public sealed class StuntHud : Component
{
    public Label Gates = null!;
    public Label Coins = null!;

    private CheckpointController? _chain;
    private List<CoinCollect> _coins = [];
    private (int, int) _shown = (-1, -1);

    protected override void Update()
    {
        // The level's content opens on the controller's first frame: look it up once it stands.
        if (_chain is null)
        {
            _chain = Engine.FindWithTag(Tags.StuntLevel)?.GetComponent<CheckpointController>();
            _coins = _chain is null ? [] : [.. _chain.GameObject.GetComponentsInChildren<CoinCollect>()];
        }
        int total = _chain?.checkpoints.Length ?? 0;
        int passed = Math.Min(CheckpointController.currentcheckpoint, total);
        int taken = 0;
        foreach (var c in _coins)
        {
            taken += c.Armed ? 0 : 1;
        }
        if (_shown == (passed, taken))
        {
            return;
        }
        _shown = (passed, taken);
        Gates.Text = string.Create(CultureInfo.InvariantCulture, $"{passed}/{total}");
        Coins.Text = string.Create(CultureInfo.InvariantCulture, $"{taken}/{_coins.Count}");
    }
}
