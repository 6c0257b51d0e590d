/*
 * Checks that play in the wash and stunt scenes starts, shapes and stops the right sounds. Each
 * test loads a scene in a headless host at 50 frames a second, acts on it through input, objects
 * or stored preferences, steps frames, and then reads the audio side. Three views of it are used:
 * Audio.Started with CountStarts for what began, the mixer's voices for pitch and gain, and
 * rendered samples for what can be heard. The scenes keep static state such as
 * TimeController.isTimeOver, so the class belongs to the WashStatics collection.
 */
using System.Numerics;
using Norva.Game.Audio;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Game.Tests.Wash;
using Norva.Vehicle;

namespace Norva.Game.Tests.Audio;

[Collection(WashStatics.Name)]
public sealed class GameplaySoundTests
{
    /// <summary>
    /// The preferences are stored before the scene is loaded, so that it starts in the wanted mode,
    /// level and sound setting. The scenes have to be registered first, because the load goes by
    /// name. The half second, 25 frames, lets the scene start before a test touches it. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static HeadlessHost WashScene(string audio = PrefKeys.AudioOn, string level = "1")
    {
        var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeWash);
        e.Prefs.SetString(PrefKeys.Level, level);
        e.Prefs.SetString(PrefKeys.Audio, audio);
        e.Scenes.LoadImmediately(NorvaWashScene.Name);
        host.RunFor(0.5f);
        return host;
    }

    private static GameObject Player(GameEngine e) => e.FindWithTag(Tags.Player)!;

    /// <summary>
    /// Single throws when the clip has no voice or more than one, so each use also checks that
    /// exactly one is playing.
    /// </summary>
    private static VoiceInfo Voice(GameEngine e, string clip) => e.Audio.Mixer.Voices.Single(v => v.Clip == clip);

    /// <summary>
    /// Two floats are needed per frame, one for each channel. Rendering moves the mixer on, so two
    /// calls in a row give successive stretches of sound, which the tests use to get past a fade.
    /// </summary>
    private static float[] Render(GameEngine e, int frames = 2048)
    {
        var buf = new float[frames * 2];
        e.Audio.Mixer.Render(buf);
        return buf;
    }

    [Fact]
    public void The_engine_pitch_rises_with_engine_speed_and_falls_back_and_the_layers_hand_over()
    {
        using var host = WashScene();
        var e = host.Engine;
        var car = Player(e).GetComponent<CarController>()!;
        var audio = Player(e).GetComponent<CarAudio>()!;
        // The driving controls are up, as after the objective's OK.
        e.FindObjectOfType<GamePlay>()!.RccCanvas.SetActive(true);
        host.RunFor(1f);
        // Taken after a second at rest; the later checks are ratios to this pitch and not fixed
        // figures.
        float restPitch = Voice(e, SoundNames.EngineIdle).Pitch;
        var rest = (idle: Voice(e, SoundNames.EngineIdle).Gain, high: Voice(e, SoundNames.EngineHigh).Gain);
        Assert.InRange(restPitch, 0.85f, 1.2f);
        Assert.True(rest.idle > rest.high);

        // The arguments are throttle, brake and steering, as their use in these tests shows.
        car.SetInput(1f, 0f, 0f);
        float peak = 0f;
        var loudest = (idle: 0f, high: 0f);
        // 150 frames are 3 s of full throttle. The gains are kept from the frame with the highest
        // pitch, because the hand-over between layers is judged at the peak and not wherever the
        // loop ends.
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            float p = Voice(e, SoundNames.EngineIdle).Pitch;
            if (p > peak)
            {
                peak = p;
                loudest = (Voice(e, SoundNames.EngineIdle).Gain, Voice(e, SoundNames.EngineHigh).Gain);
            }
        }
        Assert.True(peak > 2.5f * restPitch, $"pitch {restPitch} at rest, {peak} at most");
        Assert.True(loudest.high > loudest.idle, "at high engine speed the high layer carries the sound");
        // The mid layer's pitch is the engine speed divided by MidRpm, so it plays at pitch 1
        // exactly when the two are equal.
        Assert.Equal(audio.Rpm / CarSounds.MidRpm, Voice(e, SoundNames.EngineMid).Pitch, 3);

        car.SetInput(0f, 1f, 0f);
        // Braking gets at most 800 frames, 16 s. The half second after it lets the pitch fall,
        // which may still end up to 30% above the first reading.
        host.RunUntil(() => car.SpeedKmh < 1f, 800, "the car stops");
        host.RunFor(0.5f);
        Assert.True(Voice(e, SoundNames.EngineIdle).Pitch < 1.3f * restPitch);
    }

    [Fact]
    public void A_wash_bay_visit_plays_the_water_then_the_brushes_and_both_stop_before_the_car_drives_out()
    {
        using var host = WashScene();
        var e = host.Engine;
        var wash = Player(e).GetComponent<CarWash>()!;
        // Marks the place in the list of started sounds, so that those from loading the scene are
        // not counted.
        int from = e.Audio.Started.Count;
        // The soap point is switched on and the car set down on it, which starts the visit without
        // driving there.
        wash.soappoint.SetActive(true);
        Player(e).Transform.Position = wash.soappoint.Transform.Position;

        var heard = new List<(bool water, bool brushes)>();
        var body = Player(e).GetComponent<Rigidbody>()!;
        host.Step(5);
        Assert.True(body.IsKinematic, "the bay holds the car");
        // The condition also takes a sample each time it is polled, so positions in the list serve
        // as frame numbers below. A kinematic body means the bay still holds the car, and the wait
        // ends when that is cleared, within 30 s.
        host.RunUntil(() =>
        {
            heard.Add((e.Audio.Mixer.IsSounding(SoundNames.WaterJets), e.Audio.Mixer.IsSounding(SoundNames.Brushes)));
            return !body.IsKinematic;
        }, 50 * 30, "the bay lets the car go");

        var started = e.Audio.Started.Skip(from).Select(s => s.Clip).Where(c => c is SoundNames.WaterJets or SoundNames.Brushes).ToList();
        Assert.Equal(SoundNames.WaterJets, started[0]);
        Assert.Contains(SoundNames.Brushes, started);
        int firstWater = heard.FindIndex(h => h.water);
        int firstBrush = heard.FindIndex(h => h.brushes);
        // Water must come at least 150 samples, 3 s, before the brushes: if it starts at 0, they
        // may start at 150 or later. A sound that is never heard gives -1, which fails the check
        // too.
        Assert.InRange(firstWater, 0, firstBrush - 50 * 3);
        // Some sample has brushes alone, so the water stops while they are still turning.
        Assert.Contains(heard, h => h.brushes && !h.water);
        // The brushes stop in the frame the car is let go; their sound a frame later, before it has moved.
        host.Step();
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.WaterJets) || e.Audio.Mixer.IsSounding(SoundNames.Brushes));
    }

    [Fact]
    public void Audio_off_silences_everything_and_on_brings_it_back()
    {
        using var host = WashScene(audio: PrefKeys.AudioOff);
        var e = host.Engine;
        e.Audio.DeviceAttached = true;
        // The voices exist although the sound is off. They are muted, not missing, which is why
        // switching on needs no new start.
        Assert.Contains(e.Audio.Mixer.Voices, v => v.Clip == SoundNames.EngineIdle);
        Assert.Contains(e.Audio.Mixer.Voices, v => v.Clip == SoundNames.DriveMusic);
        // The first buffer is thrown away because a gain change may still be fading in it; the
        // second must be exactly zero in every sample.
        Render(e);
        Assert.All(Render(e), s => Assert.Equal(0f, s));

        e.Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
        // The stored setting is picked up by a frame, so a render straight after the change would
        // not show it yet.
        host.Step();
        Render(e);
        Assert.Contains(Render(e), s => MathF.Abs(s) > 0.01f);

        // Only exactly "On" is on.
        e.Prefs.SetString(PrefKeys.Audio, "on");
        host.Step();
        // The fade out, then the master limiter's few milliseconds of delay.
        Render(e);
        Render(e, MasterLimiter.Latency);
        Assert.All(Render(e), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_volumes_panel_opens_from_pause_stores_each_bus_and_shows_what_is_stored()
    {
        using var host = WashScene();
        var e = host.Engine;
        void Click(string name) => e.UI.Click(e.Find(name)!.GetComponent<Button>()!);
        // Loading the scene may have clicked already, so the presses are counted from here.
        int clicks = e.Audio.CountStarts(SoundNames.Click);
        Click("Pause");
        Click("Volumes");
        Assert.NotNull(e.Find(GameplaySounds.VolumesPanel));
        Click("MusicDown");
        Click("MusicDown");
        Click("EffectsUp");
        // Twelve presses go past the bottom on purpose. In steps of 10 from 100, two presses leave
        // the music at 80, one press up leaves the effects at 100, and twelve down would reach -20
        // but are held at 0.
        for (int i = 0; i < 12; i++)
        {
            Click("InterfaceDown");
        }
        Assert.Equal(80, e.Prefs.GetInt(PrefKeys.MusicVolume));
        Assert.Equal(100, e.Prefs.GetInt(PrefKeys.EffectsVolume));
        Assert.Equal(0, e.Prefs.GetInt(PrefKeys.InterfaceVolume));
        Assert.Equal(0.8f, e.Audio.GetBusVolume(AudioBus.Music), 4);
        Assert.Equal(0f, e.Audio.GetBusVolume(AudioBus.Interface));
        Assert.Equal("80%", e.Find("MusicValue")!.GetComponent<Label>()!.Text);
        Assert.Equal(0.8f, e.Find("MusicBar")!.GetComponent<Image>()!.FillAmount, 4);
        // Every press clicked on the interface bus.
        Assert.Equal(17, e.Audio.CountStarts(SoundNames.Click) - clicks);
        Assert.All(e.Audio.Started.Where(s => s.Clip == SoundNames.Click), s => Assert.Equal(AudioBus.Interface, s.Bus));

        // A stored figure that is out of range reads as its nearest end; the panel shows what is stored when it opens.
        Click("CloseVolumes");
        // Written while the panel is closed, so the text can only be right if it is read again on
        // opening: 250 shows as 100%.
        e.Prefs.SetInt(PrefKeys.MusicVolume, 250);
        Click("Volumes");
        Assert.Equal("100%", e.Find("MusicValue")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_last_ten_seconds_tick_once_each_and_the_time_out_plays_the_failed_sting_once()
    {
        using var host = WashScene();
        var e = host.Engine;
        var timer = e.FindObjectOfType<TimeController>()!;
        // Starting above ten seconds puts the whole countdown inside the run. Time is up after
        // 12.5 s, and the remaining 3.5 s would reveal a second sting or further ticks.
        timer.timeToCompleteLevel = 12.5f;
        int from = e.Audio.Started.Count;
        host.RunFor(16f);
        var ticks = e.Audio.Started.Skip(from).Where(s => s.Clip is SoundNames.CountdownTick or SoundNames.CountdownLast).ToList();
        // Seven ordinary ticks and three of the final kind make up the ten seconds.
        Assert.Equal(7, ticks.Count(t => t.Clip == SoundNames.CountdownTick));
        Assert.Equal(3, ticks.Count(t => t.Clip == SoundNames.CountdownLast));
        // One a second, in order.
        for (int i = 1; i < ticks.Count; i++)
        {
            // The tolerance of 0.05 s is two and a half frames, as a tick can only start on a
            // frame.
            Assert.InRange(ticks[i].Time - ticks[i - 1].Time, 0.95f, 1.05f);
        }
        Assert.True(TimeController.isTimeOver);
        Assert.Equal(1, e.Audio.CountStarts(SoundNames.LevelFailed, from));
        Assert.Equal(0, e.Audio.CountStarts(SoundNames.LevelComplete, from));
    }

    [Fact]
    public void The_parking_fill_tone_rises_with_the_bar_stops_when_it_holds_and_chimes_once_when_full()
    {
        using var host = WashScene();
        var e = host.Engine;
        // The test drives the bar itself, as the zone does while the car stands in it.
        var lot = e.FindObjectOfType<Modes.Wash.ParkingLot>()!;
        lot.Enabled = false;
        var fill = lot.progress;
        var pitches = new List<float>();
        // The bar grows in every frame, 0.40 in all, which keeps the tone sounding. Voice would
        // throw in any frame where it was missing.
        for (int i = 0; i < 40; i++)
        {
            fill.FillAmount += 0.01f;
            host.Step();
            pitches.Add(Voice(e, SoundNames.ParkFill).Pitch);
        }
        Assert.True(pitches[^1] > pitches[0]);
        // The bar stays unchanged for 20 frames, 0.4 s, which must be enough for the tone to stop.
        host.Step(20);
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.ParkFill), "silent while the bar holds");
        int from = e.Audio.Started.Count;
        // Loops on the bar's value instead of a fixed count, since repeated additions of 0.01 do
        // not add up exactly.
        while (fill.FillAmount < 1f)
        {
            fill.FillAmount += 0.01f;
            host.Step();
        }
        // The bar stays full for ten more frames, so a chime repeated on every full frame would be
        // counted here.
        host.Step(10);
        Assert.Equal(1, e.Audio.CountStarts(SoundNames.ParkComplete, from));
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.ParkFill));
    }

    [Fact]
    public void A_coin_chimes_once_with_its_fireworks_and_a_gate_chimes_once()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeStunt);
        e.Prefs.SetString(PrefKeys.Level, "1");
        e.Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
        e.Scenes.LoadImmediately(NorvaStuntScene.Name);
        host.RunFor(0.5f);
        var car = Player(e);
        var body = car.GetComponent<Rigidbody>()!;
        int from = e.Audio.Started.Count;

        // Through the coin twice within its fade, then on.
        var coin = e.Find("Coin1")!;
        // Each pass lasts 5 frames, 0.1 s, so the second meets the coin while it is still fading.
        // The speed is cleared first so that the car stays where it is put.
        for (int pass = 0; pass < 2; pass++)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            car.Transform.Position = coin.Transform.Position - new System.Numerics.Vector3(0, 0.6f, 0);
            host.Step(5);
        }
        host.RunFor(2f);
        // One start for two passes: a coin already taken must not pay or chime again.
        Assert.Equal(1, e.Audio.CountStarts(SoundNames.Coin, from));
        Assert.Equal(1, e.Audio.CountStarts(SoundNames.Fireworks, from));

        var gate = e.Find("Checkpoint1")!;
        body.Velocity = System.Numerics.Vector3.Zero;
        car.Transform.Position = gate.Transform.Position + new System.Numerics.Vector3(0, 0.5f, 0);
        host.Step(10);
        // The static count shows that the gate itself was registered, so the single chime belongs
        // to a real pass.
        Assert.Equal(1, CheckpointController.currentcheckpoint);
        Assert.Equal(1, e.Audio.CountStarts(SoundNames.Checkpoint, from));
    }

    [Fact]
    public void The_horn_sounds_while_h_is_held_and_a_handbrake_slide_squeals_then_dies_away()
    {
        using var host = WashScene();
        var e = host.Engine;
        var car = Player(e).GetComponent<CarController>()!;
        e.FindObjectOfType<GamePlay>()!.RccCanvas.SetActive(true);
        host.RunFor(0.5f);

        e.Input.SetKey(Key.H, true);
        // Three frames are allowed both for the horn to start and, after the release, for it to
        // stop.
        host.Step(3);
        Assert.True(e.Audio.Mixer.IsSounding(SoundNames.Horn));
        e.Input.SetKey(Key.H, false);
        host.Step(3);
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.Horn));

        car.SetInput(1f, 0f, 0f);
        // The car has 400 frames, 8 s, to pass 35 km/h. The steering stays at 0, so a squeal here
        // would come from speed alone.
        host.RunUntil(() => car.SpeedKmh > 35f, 50 * 8, "the car gets up to speed");
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.TyreSqueal), "a straight run does not squeal");
        // Steering with the handbrake and no throttle makes the car slide; after 0.2 s the squeal
        // must have a clear gain and not merely exist.
        car.SetInput(0f, 0f, 0.6f, handbrake: true);
        host.Step(10);
        Assert.True(Voice(e, SoundNames.TyreSqueal).Gain > 0.1f);
        car.SetInput(0f, 1f, 0f);
        host.RunUntil(() => car.SpeedKmh < 1f, 50 * 10, "the car stops");
        // The second at rest gives the squeal time to fade before it must be gone.
        host.RunFor(1f);
        Assert.False(e.Audio.Mixer.IsSounding(SoundNames.TyreSqueal));
    }

    [Fact]
    public void What_a_player_does_is_heard_once_each_time_it_happens()
    {
        using var host = WashScene();
        var e = host.Engine;
        void Click(string name) => e.UI.Click(e.Find(name)!.GetComponent<Button>()!);
        // Counts from the start of the run, which works because the next check proves that all of
        // these begin at zero.
        int Starts(string clip) => e.Audio.CountStarts(clip);
        // Nothing is heard for what has not happened: a scene that starts plays none of them.
        string[] actions = [SoundNames.Pause, SoundNames.Resume, SoundNames.CameraSwitch, SoundNames.CarReset, SoundNames.Unlock, SoundNames.Purchase, SoundNames.Reward];
        Assert.All(actions, a => Assert.Equal(0, Starts(a)));

        Click("Pause");
        host.Step(2);
        Click("Resume");
        host.Step(2);
        Assert.Equal((1, 1), (Starts(SoundNames.Pause), Starts(SoundNames.Resume)));

        var camera = e.FindWithTag(Tags.MainCamera)!.GetComponent<DrivingCamera>()!;
        camera.ToggleView();
        host.Step(2);
        Assert.Equal(1, Starts(SoundNames.CameraSwitch));

        // Tipped on its side, then put back by the player (R).
        var car = Player(e).GetComponent<CarController>()!;
        e.FindObjectOfType<GamePlay>()!.RccCanvas.SetActive(true);
        // A quarter turn about the Z axis lays the car on its side, so that Flip has something to
        // put right.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        host.Step(2);
        car.Flip();
        host.Step(3);
        Assert.Equal(1, Starts(SoundNames.CarReset));

        // A level opened is heard a moment later, after the level's own sting.
        e.Prefs.SetString(PreferenceStore.NumberedKey(PrefKeys.WashLevelPrefix, 2), PrefKeys.Unlocked);
        // After 5 frames, 0.1 s, the sound must still be held back; 1.5 s later it has played
        // once.
        host.Step(5);
        Assert.Equal(0, Starts(SoundNames.Unlock));
        host.RunFor(1.5f);
        Assert.Equal(1, Starts(SoundNames.Unlock));
        // Storing the same again is no news.
        e.Prefs.SetString(PreferenceStore.NumberedKey(PrefKeys.WashLevelPrefix, 2), PrefKeys.Unlocked);
        host.RunFor(1.5f);
        Assert.Equal(1, Starts(SoundNames.Unlock));

        e.Prefs.SetString(PrefKeys.Numbered(PrefKeys.VehiclePrefix, 3), PrefKeys.VehicleUnlocked);
        // A bought vehicle is heard in the very next frame, unlike an unlocked level, which waits.
        host.Step();
        Assert.Equal(1, Starts(SoundNames.Purchase));

        // A rewarded ad pays on the ads SDK's thread; the payout is heard on the game's.
        var receiver = Norva.Game.Ads.RewardReceiver.Registered ?? e.Create("Rewards").AddComponent<Norva.Game.Ads.RewardReceiver>();
        host.Step();
        var sdkThread = new Thread(receiver.OnReward);
        sdkThread.Start();
        // Joining makes sure the reward has been reported before the next frames run, so the count
        // does not depend on thread timing.
        sdkThread.Join();
        host.Step(2);
        Assert.Equal(1, Starts(SoundNames.Reward));
    }

    [Fact]
    public void The_options_panel_silences_the_mix_while_open_and_its_toggle_is_the_master_switch()
    {
        using var host = WashScene();
        var e = host.Engine;
        e.Audio.DeviceAttached = true;
        void Click(string name) => e.UI.Click(e.Find(name)!.GetComponent<Button>()!);
        // Renders twice and judges the second buffer, because the first can still hold the end of
        // a fade. A sample above 0.01 counts as heard.
        bool Heard()
        {
            Render(e);
            return Render(e).Any(x => MathF.Abs(x) > 0.01f);
        }
        Assert.True(Heard());

        Click("Setting");
        // Opening the panel sets the master volume to 0 at once, without a frame and without
        // touching the stored setting.
        Assert.Equal(0f, e.Audio.MasterVolume);
        Assert.False(Heard());

        // The panel's sound toggle stores "off": the mix stays silent after the panel closes.
        var toggle = e.Find(OptionsPanel.ToggleName)!.GetComponent<Toggle>()!;
        toggle.IsOn = false;
        // The toggle writes the preference in its setter, so no frame is needed before reading it.
        Assert.Equal(PrefKeys.AudioOff, e.Prefs.GetString(PrefKeys.Audio));
        Click("Close");
        // Two separate things can silence the mix. Closing the panel restores the master volume to
        // 1, so the silence that follows comes from the stored "off" alone.
        Assert.Equal(1f, e.Audio.MasterVolume);
        host.Step();
        Assert.False(Heard());

        Click("Setting");
        // The same toggle object is used after the panel has been closed and opened again. It must
        // still write the preference, which the frame after closing then picks up.
        toggle.IsOn = true;
        Click("Close");
        host.Step();
        Assert.True(Heard());
    }
}
