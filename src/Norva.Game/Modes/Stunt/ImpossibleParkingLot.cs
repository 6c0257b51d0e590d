using System.Collections;
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// A finish zone: 2 s after the car's body enters, the level is complete and the next stunt
/// level unlocks. Each entry runs its own wait; it checks neither the clock nor earlier wins.
/// </summary>
public sealed class ImpossibleParkingLot : Component
{
    public GameObject controls = null!;
#pragma warning disable CS0414 // zeroed on completion like the parking lots' coverage; nothing reads it here
    private float CFS;
#pragma warning restore CS0414

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Body))
        {
            StartSequence(Wait());
        }
    }

    private IEnumerator Wait()
    {
        yield return new WaitSeconds(2f);
        TimeController.FreezePlayer(Engine);
        controls.SetActive(false);
        LevelCompletion.Pay(Engine, LevelCompletion.StuntSeries);
        CFS = 0f;
        Log.Write(ParkingNames.CompletedLogLine);
    }
}
