/*
 * Tests the in-game options panel and the sound toggle in an empty scene, so that only the objects
 * built by each test take part. The constructor resets the shared statics and loads that scene; a
 * test then builds its objects inside E.Build and moves time on with Frames. xUnit creates a new
 * instance for each test case, so the host, its preferences and its audio state start afresh and
 * Dispose ends them.
 */
using Norva.Game.Menu;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Menu;

/// <summary>The in-game options panel and the sound toggle.</summary>
[Collection(GameplayStatics.Name)]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// One step is 0.02 seconds, which makes a tenth of a second five steps; the frame counts below
    /// rest on this.
    /// </summary>
    private readonly HeadlessHost _host = new(fixedStep: 0.02f);

    public SettingsTests()
    {
        GameplayStatics.Reset();
        _host.Engine.Scenes.Register("Fixture", _ => { });
        _host.Engine.Scenes.LoadImmediately("Fixture");
    }

    private GameEngine E => _host.Engine;

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Step();
        }
    }

    [Fact]
    public void The_options_panel_freezes_everything_and_the_camera_returns_a_tenth_of_a_second_after_it_closes()
    {
        set_controls options = null!;
        GameObject hud = null!, panel = null!;
        DrivingCamera camera = null!;
        E.Build(() =>
        {
            hud = E.Create("DrivingHud");
            hud.AddComponent<Canvas>();
            panel = E.Create("SettingsPanel");
            panel.SetActive(false);
            var cam = E.Create("DrivingCamera");
            cam.AddComponent<Camera>();
            camera = cam.AddComponent<DrivingCamera>();
            options = E.Create("Options").AddComponent(new set_controls { rcc_canvas = hud, option_panel = panel, rcc_camera = cam });
        });
        Frames(1);
        // Volume and time scale are moved away from 1 first, so the check after closing can tell a
        // reset to 1 from a return to the earlier values.
        E.Audio.MasterVolume = 0.4f;
        E.Time.TimeScale = 0.5f;

        options.open_panel();
        Assert.Equal((false, true, false), (hud.GetComponent<Canvas>()!.Enabled, panel.ActiveSelf, camera.Enabled));
        Assert.Equal((0f, 0f), (E.Time.TimeScale, E.Audio.MasterVolume));
        // With the time scale at 0, thirty steps pass and the camera must still be off: its return
        // is tied to closing the panel, not to the number of frames since it opened.
        Frames(30);
        Assert.False(camera.Enabled);

        options.close_panel();
        // Back to full whatever they were before.
        Assert.Equal((true, false, 1f, 1f), (hud.GetComponent<Canvas>()!.Enabled, panel.ActiveSelf, E.Time.TimeScale, E.Audio.MasterVolume));
        // Four steps are 0.08 seconds, short of the tenth, so the camera is still off. Two more
        // make 0.12 seconds, just past it; the margin on both sides keeps the test from depending
        // on the exact frame.
        Frames(4);
        Assert.False(camera.Enabled);
        Frames(2);
        Assert.True(camera.Enabled);
    }

    /// <summary>
    /// Builds a canvas, a music source and the toggle under test, then steps once so that the
    /// components have started before anything is asserted. The optional action writes preferences
    /// before the build, because the toggle takes its first state from the store.
    /// </summary>
    private AudioController Toggle(Action<PreferenceStore>? prefs = null)
    {
        prefs?.Invoke(E.Prefs);
        AudioController audio = null!;
        E.Build(() =>
        {
            var canvas = E.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var source = E.Create("Music").AddComponent<AudioSource>();
            audio = OptionsPanel.SoundToggle(E, canvas, Anchor.Centre, System.Numerics.Vector2.Zero, source);
        });
        Frames(1);
        return audio;
    }

    /// <summary>
    /// The comparison is exact, including case: "on" counts as off, and so does a missing key,
    /// which the null row stands for by writing nothing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("on", false)]
    [InlineData("off", false)]
    [InlineData("On", true)]
    public void The_toggle_shows_the_stored_setting_and_only_exactly_On_is_on(string? stored, bool on)
    {
        var audio = Toggle(p =>
        {
            if (stored is not null)
            {
                p.SetString("Audio", stored);
            }
        });

        Assert.Equal(on, audio.GetComponent<Toggle>()!.IsOn);
        Assert.Same(on ? audio.On : audio.Off, audio.GetComponent<Image>()!.Sprite);
        Assert.Equal(!on, audio.audio.Mute);
        // Showing stores nothing.
        Assert.Equal(stored is not null, E.Prefs.HasKey("Audio"));
    }

    /// <summary>
    /// The two stored words differ in case, "On" and "off". Each flip must reach four places
    /// together: the store, the source's mute, the engine's audio switch and, checked for off, the
    /// sprite.
    /// </summary>
    [Fact]
    public void Flipping_the_toggle_stores_On_or_off_and_the_master_switch_follows()
    {
        var audio = Toggle();
        var toggle = audio.GetComponent<Toggle>()!;
        toggle.IsOn = true;
        Assert.Equal(("On", false, true), (E.Prefs.GetString("Audio"), audio.audio.Mute, E.Audio.Enabled));
        toggle.IsOn = false;
        Assert.Equal(("off", true, false), (E.Prefs.GetString("Audio"), audio.audio.Mute, E.Audio.Enabled));
        Assert.Same(audio.Off, audio.GetComponent<Image>()!.Sprite);

        // Shown again (another panel, another scene), it reads what is stored.
        audio.GameObject.SetActive(false);
        // Written straight to the store while the toggle is inactive and still off, so only a
        // fresh read on activation can turn it on.
        E.Prefs.SetString("Audio", "On");
        audio.GameObject.SetActive(true);
        Assert.True(toggle.IsOn);
    }
}
