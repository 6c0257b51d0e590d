using System.Collections;
using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// On one loose coin, beside its trigger and its chime: the car's pickup collider takes it for
/// 5 coins, the model goes, fireworks burn for a second, then the coin object goes too. The
/// coin display follows the balance by itself.
/// </summary>
public sealed class CoinCollect : Component
{
    public GameObject Coin = null!;
    public GameObject FireWorks = null!;
    private bool a = true;

    /// <summary>Not taken yet.</summary>
    public bool Armed => a;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Bus) || !a)
        {
            return;
        }
        Coins.For(Engine).Add(StuntNames.Pay);
        FireWorks.SetActive(true);
        GetComponent<AudioSource>()!.Play();
        Coin.SetActive(false);
        a = false;
        StartSequence(SoundWait());
    }

    private IEnumerator SoundWait()
    {
        yield return new WaitSeconds(StuntNames.CoinFadeSeconds);
        GameObject.SetActive(false);
        FireWorks.SetActive(false);
    }
}
