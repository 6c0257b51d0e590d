using System.Globalization;

namespace Norva.Game.Audio;

/// <summary>
/// The volumes panel: music, effects and interface in steps of 10 %, stored at once, each row
/// with its bar and its figure. Shows what is stored every time it opens.
/// </summary>
public sealed class VolumePanel : Component
{
    public const int Step = 10;

    /// <summary>Bars and figures in the order music, effects, interface.</summary>
    public Image[] Bars = [];
    public Label[] Values = [];

    protected override void OnEnable() => Refresh();

    public void MusicUp() => Change(AudioBus.Music, Step);

    public void MusicDown() => Change(AudioBus.Music, -Step);

    public void EffectsUp() => Change(AudioBus.Effects, Step);

    public void EffectsDown() => Change(AudioBus.Effects, -Step);

    public void InterfaceUp() => Change(AudioBus.Interface, Step);

    public void InterfaceDown() => Change(AudioBus.Interface, -Step);

    private void Change(AudioBus bus, int by)
    {
        SoundSettings.SetPercent(Prefs, bus, SoundSettings.GetPercent(Prefs, bus) + by);
        // The mixer reads volumes when it mixes after the frame, so this click already sounds at the new level.
        SoundSettings.Apply(Engine);
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < SoundSettings.Buses.Length && i < Bars.Length && i < Values.Length; i++)
        {
            int pct = SoundSettings.GetPercent(Prefs, SoundSettings.Buses[i]);
            Bars[i].FillAmount = pct / 100f;
            Values[i].Text = pct.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
