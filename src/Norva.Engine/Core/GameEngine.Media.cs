namespace Norva.Engine.Core;

public sealed partial class GameEngine
{
    private UiSystem? _ui;

    /// <summary>Sky, ambient light and fog of the current scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    private AudioSystem? _audio;

    /// <summary>The mixer, its volumes and master switch, and the record of what played.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio is null)
            {
                _audio = new AudioSystem(this);
                AddSystem(_audio);
            }
            return _audio;
        }
    }

    /// <summary>Something has used sound in this engine (so a stop has anything to stop).</summary>
    internal bool HasAudio => _audio is not null;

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
