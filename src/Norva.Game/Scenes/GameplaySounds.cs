using System.Numerics;
using Norva.Game.Audio;

namespace Norva.Game.Scenes;

/// <summary>
/// What every gameplay scene plays: the driving music on the controller's own source, the car's
/// sound on every car, the last seconds of the clock, the complete and failed stings, the
/// interface clicks, and the volumes panel behind a button on the pause panel.
/// </summary>
public static class GameplaySounds
{
    public const string VolumesPanel = "VolumesPanel";

    public static void Fit(GameplayScene s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var e = s.Engine;
        SoundSettings.Install(e);

        var music = s.Play.GetComponent<AudioSource>() ?? s.Play.GameObject.AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get(SoundNames.DriveMusic);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;

        foreach (var car in s.Cars)
        {
            CarAudio.Fit(car);
        }

        s.Timer.GameObject.AddComponent(new CountdownSound { Timer = s.Timer });

        var cues = e.Create("GameplayCues");
        cues.AddComponent<InterfaceSounds>();
        var p = s.Panels;
        var complete = p.Complete;
        SoundCue.Add(cues, SoundNames.LevelComplete, () => complete.ActiveSelf, loop: false, bus: AudioBus.Interface);
        GameObject[] fails = [p.TimeOver, p.Failed, p.Crash, p.HitLimit];
        SoundCue.Add(cues, SoundNames.LevelFailed, () => Array.Exists(fails, f => f.ActiveSelf), loop: false, bus: AudioBus.Interface);

        var panel = BuildVolumesPanel(e, p.Ui);
        UiKit.Button(e, p.Pause, "Volumes", "SOUND", Anchor.Centre, new Vector2(225, -165), new Vector2(130, 48), UiKit.Grey,
            () => panel.SetActive(true));
    }

    /// <summary>
    /// A coin's sound: its own source carries the coin chime (the coin plays it when taken), and
    /// its fireworks crackle once as they go up. The crackle sits beside the coin rather than on
    /// it, so it rings on after the coin is put away.
    /// </summary>
    public static void FitCoin(GameObject coin, GameObject fireworks)
    {
        ArgumentNullException.ThrowIfNull(coin);
        ArgumentNullException.ThrowIfNull(fireworks);
        var chime = coin.GetComponent<AudioSource>() ?? coin.AddComponent<AudioSource>();
        chime.Clip = SoundLibrary.Get(SoundNames.Coin);
        chime.Bus = AudioBus.Effects;
        chime.Spatial = true;
        chime.MinDistance = 15f;
        // A stunt run takes coins by the dozen: kept under the car, so the level is no louder than the others.
        chime.Volume = 0.6f;
        var crackle = SoundCue.Add(coin.Parent ?? coin, SoundNames.Fireworks, () => fireworks.ActiveInHierarchy, loop: false, volume: 0.6f, minDistance: 15f);
        crackle.Transform.Position = coin.Transform.Position;
    }

    /// <summary>A chime each time <paramref name="passed"/> counts up (checkpoints passed), on the interface bus.</summary>
    public static void FitCheckpointChime(GameObject parent, Func<int> passed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(passed);
        int seen = passed();
        bool Rose()
        {
            int now = passed();
            bool up = now > seen;
            seen = now;
            return up;
        }
        SoundCue.Add(parent, SoundNames.Checkpoint, Rose, loop: false, bus: AudioBus.Interface, volume: 0.7f);
    }

    /// <summary>
    /// The parking fill's sound: a tone that rises with the bar while it fills (silent when it
    /// holds or drains) and a chime when it is full. Interface sounds, so heard wherever the camera is.
    /// </summary>
    public static void FitParkingFill(GameObject parent, Image fill)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(fill);
        var time = parent.Engine.Time;
        float before = fill.FillAmount;
        float rose = float.NegativeInfinity;
        bool Rising()
        {
            float now = fill.FillAmount;
            if (now > before + 1e-5f)
            {
                rose = time.Time;
            }
            before = now;
            return now < 1f && time.Time - rose < 0.15f;
        }
        var tone = SoundCue.Add(parent, SoundNames.ParkFill, Rising, bus: AudioBus.Interface, volume: 0.5f);
        tone.PitchOf = () => 0.8f + 0.7f * fill.FillAmount;
        SoundCue.Add(parent, SoundNames.ParkComplete, () => fill.FillAmount >= 1f, loop: false, bus: AudioBus.Interface);
    }

    /// <summary>The volumes panel (inactive), last child of <paramref name="parent"/>.</summary>
    public static GameObject BuildVolumesPanel(GameEngine e, GameObject parent)
    {
        var panel = UiKit.Panel(e, parent, VolumesPanel);
        UiKit.CardWithTitle(e, panel, "SOUND", "Music, effects and interface volumes.", UiKit.Blue, 470f);
        var volumes = panel.AddComponent<VolumePanel>();
        var rows = new (string Caption, string Name, Action Down, Action Up)[]
        {
            ("MUSIC", "Music", volumes.MusicDown, volumes.MusicUp),
            ("EFFECTS", "Effects", volumes.EffectsDown, volumes.EffectsUp),
            ("INTERFACE", "Interface", volumes.InterfaceDown, volumes.InterfaceUp),
        };
        var bars = new Image[rows.Length];
        var values = new Label[rows.Length];
        var centre = Anchor.Centre;
        for (int i = 0; i < rows.Length; i++)
        {
            var (caption, name, down, up) = rows[i];
            float y = -45f + i * 68f;
            UiKit.Text(e, panel, name + "Caption", centre, new Vector2(-205, y), new Vector2(170, 50), caption, 24f, TextAlign.MiddleLeft);
            UiKit.Button(e, panel, name + "Down", "-", centre, new Vector2(-70, y), new Vector2(56, 50), UiKit.Grey, down);
            UiKit.Box(e, panel, name + "Track", centre, new Vector2(45, y), new Vector2(150, 18), UiKit.Grey, 9f);
            var bar = UiKit.Box(e, panel, name + "Bar", centre, new Vector2(45, y), new Vector2(150, 18), UiKit.Green, 9f);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bars[i] = bar;
            UiKit.Button(e, panel, name + "Up", "+", centre, new Vector2(160, y), new Vector2(56, 50), UiKit.Grey, up);
            values[i] = UiKit.Text(e, panel, name + "Value", centre, new Vector2(250, y), new Vector2(90, 50), "100%", 24f);
        }
        volumes.Bars = bars;
        volumes.Values = values;
        UiKit.ButtonRow(e, panel, 170, ("CloseVolumes", "CLOSE", UiKit.Green, [() => panel.SetActive(false)]));
        panel.SetActive(false);
        return panel;
    }
}
