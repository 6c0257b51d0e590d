using Norva.Game.Scenes;

namespace Norva.Game.Flow;

/// <summary>The splash's second timer: opens the menu scene 6 s after the splash shows.</summary>
public sealed class loadScene : Component
{
    protected override void Start() => Invoke(nameof(OpenMenu), 6f);

    private void OpenMenu() => Scenes.LoadScene(SceneList.MenuIndex);
}
