namespace Norva.Engine;

public sealed partial class GameEngine
{
    private UiSystem? _ui;

    /// <summary>Sky, ambient light and fog of the current scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Master volume and the play requests for the audio device.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>Widgets' pointer routing and the currently selected element.</summary>
    public UiSystem UI
    {
        get
        {
            if (_ui is null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
            }
            return _ui;
        }
    }
}
