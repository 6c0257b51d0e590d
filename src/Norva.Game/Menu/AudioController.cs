using Norva.Game.Audio;
using Norva.Game.Core;

namespace Norva.Game.Menu;

/// <summary>
/// The sound toggle: shows and switches the stored "Audio" setting ("On" or "off"), muting its
/// own sound source; the mixer's master switch follows the stored setting.
/// </summary>
public sealed class AudioController : Component
{
    public Texture On = null!;
    public Texture Off = null!;
    public AudioSource audio = null!;

    private Toggle Switch => GetComponent<Toggle>() ?? throw new InvalidOperationException($"{GameObject.Name} has no toggle");

    private Image Picture => GetComponent<Image>() ?? throw new InvalidOperationException($"{GameObject.Name} has no image");

    protected override void OnEnable()
    {
        // Reading the setting shows it; only the player's change stores one.
        bool on = SoundSettings.SoundOn(Prefs);
        Picture.Sprite = on ? On : Off;
        Switch.SetIsOnWithoutNotify(on);
        audio.Mute = !on;
    }

    /// <summary>Bound to the toggle's value change.</summary>
    public void AudioControl()
    {
        bool on = Switch.IsOn;
        Picture.Sprite = on ? On : Off;
        audio.Mute = !on;
        Prefs.SetString(PrefKeys.Audio, on ? PrefKeys.AudioOn : PrefKeys.AudioOff);
        SoundSettings.Apply(Engine);
    }
}
