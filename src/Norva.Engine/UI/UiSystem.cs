namespace Norva.Engine;

/// <summary>
/// Routes the pointer and keyboard to widgets and remembers the currently selected element.
/// PLACEHOLDER: layout, hit testing and pointer routing land with the window work.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly GameEngine _engine;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>The element pressed last (a level button's name is read from here).</summary>
    public GameObject? CurrentSelected { get; set; }

    /// <summary>What a press and release on the button does: select it, then call its operations once.</summary>
    public void Click(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable)
        {
            return;
        }
        CurrentSelected = button.GameObject;
        button.OnClick.Invoke();
    }

    void IEngineSystem.SceneUnloaded() => CurrentSelected = null;

    internal GameEngine Engine => _engine;
}
