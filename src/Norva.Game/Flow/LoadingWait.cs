using System.Collections;

namespace Norva.Game.Flow;

/// <summary>A loading overlay that opens the car selection 4 s after it shows, then hides itself.</summary>
public sealed class LoadingWait : Component
{
    public GameObject CarSelection = null!;

    protected override void OnEnable() => StartSequence(Open());

    private IEnumerator Open()
    {
        yield return new WaitSeconds(4f);
        CarSelection.SetActive(true);
        GameObject.SetActive(false);
    }
}
