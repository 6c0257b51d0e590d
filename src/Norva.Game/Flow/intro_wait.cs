using System.Collections;
using Norva.Game.Scenes;

namespace Norva.Game.Flow;

/// <summary>The splash's timer: opens the menu scene a fixed wait after the splash shows.</summary>
public sealed class intro_wait : Component
{
    public float wait_time = 2f;

    protected override void Start() => StartSequence(OpenMenu());

    private IEnumerator OpenMenu()
    {
        yield return new WaitSeconds(wait_time);
        Scenes.LoadScene(SceneList.MenuIndex);
    }
}
