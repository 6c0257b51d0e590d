using Norva.Engine;

namespace Norva.Game.Scenes;

/// <summary>Opens the menu scene a moment after the splash shows.</summary>
public sealed class SplashTimer : Component
{
    public float Seconds = 1.5f;

    protected override void Start() => Invoke(nameof(OpenMenu), Seconds);

    private void OpenMenu() => Scenes.LoadScene(SceneList.MenuIndex);
}
