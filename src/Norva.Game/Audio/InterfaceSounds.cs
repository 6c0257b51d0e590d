/*
 * Plays one click clip whenever the engine's UI raises Clicked, listening only while the component
 * is enabled.
 */
namespace Norva.Game.Audio;

/// <summary>The click of every button and toggle of the scene's interface, on the interface bus.</summary>
public sealed class InterfaceSounds : Component
{
    private AudioSource _source = null!;
    private AudioClip _click = null!;
    private UiSystem? _ui;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Bus = AudioBus.Interface;
        _click = SoundLibrary.Get(SoundNames.Click);
    }

    protected override void OnEnable()
    {
        // Kept so that OnDisable unsubscribes from the same object it subscribed to, even if
        // Engine.UI has changed since.
        _ui = Engine.UI;
        _ui.Clicked += OnClick;
    }

    protected override void OnDisable()
    {
        if (_ui is not null)
        {
            _ui.Clicked -= OnClick;
            _ui = null;
        }
    }

    private void OnClick(Selectable _) => _source.PlayOneShot(_click);
}
