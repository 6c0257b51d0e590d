using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>A finish volume: the player car entering it wins the level, once.</summary>
public sealed class LevelComplete : Component
{
    public GameObject levelComplete = null!;

    public const int Reward = 100;

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.GameObject;
        Log.Write(entering.Tag);
        if (!entering.CompareTag(Tags.Player) && !entering.CompareTag(Tags.Body))
        {
            return;
        }
        // Read first: a level that cannot be read must not pay and then stop half way (it would pay again).
        int level = LevelNumber.ReadText(Prefs);
        var body = entering.GetComponentInParent<Rigidbody>() ?? throw new InvalidOperationException($"{entering.Name} has no rigid body");
        body.IsKinematic = true;
        levelComplete.SetActive(true);
        Coins.For(Engine).Add(Reward);
        Log.Write(level.ToString(CultureInfo.InvariantCulture));
        // The HUD may be hidden already (time out, objective still open): the unlock must land anyway.
        Engine.FindWithTag(Tags.RccCanvas)?.SetActive(false);
        Prefs.SetString(PrefKeys.Numbered(PrefKeys.ParkLevelPrefix, level + 1), PrefKeys.Unlocked);
        GameObject.SetActive(false);
    }
}
