using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// On one checkpoint, beside its box trigger: the car body driving through pays 5 coins, shows
/// the new balance and moves the chain on. One-shot: the trigger switches off once passed.
/// </summary>
public sealed class StuntCounter : Component
{
    /// <summary>Zeroed when a level's controller starts; nothing else uses it.</summary>
    public static int a;

    private bool check = true;

    /// <summary>Not passed yet.</summary>
    public bool Armed => check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Body) || !check)
        {
            return;
        }
        GetComponent<BoxCollider>()!.Enabled = false;
        CheckpointController.currentcheckpoint += 1;
        // The coin display follows the balance by itself.
        Coins.For(Engine).Add(StuntNames.Pay);
        var level = Engine.FindWithTag(Tags.StuntLevel)?.GetComponent<CheckpointController>()
            ?? throw new InvalidOperationException($"no active object tagged \"{Tags.StuntLevel}\" with a checkpoint controller");
        level.updatecheckpoint();
        check = false;
    }
}
