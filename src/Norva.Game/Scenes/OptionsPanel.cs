using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Menu;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Scenes;

/// <summary>
/// The gameplay scenes' options panel behaviour (freezing the game, the HUD, the camera and the
/// sound while it is open) and the sound toggle, here and in the menu.
/// </summary>
public static class OptionsPanel
{
    public const string ToggleName = "AudioControl";

    /// <summary>Makes the settings panel freeze what it should while it is open.</summary>
    public static set_controls Fit(GameEngine e, GameObject drivingHud, GameplayHud hud, GameplayPanels panels, AudioSource sound)
    {
        ArgumentNullException.ThrowIfNull(e);
        var controls = e.Create("OptionsControls").AddComponent(new set_controls
        {
            rcc_canvas = drivingHud,
            option_panel = panels.Settings,
            rcc_camera = e.FindWithTag(Tags.MainCamera) ?? throw new InvalidOperationException("no driving camera tagged MainCamera"),
        });
        hud.SettingButton.OnClick.AddListener(controls.open_panel);
        panels.SettingsClose.OnClick.AddListener(controls.close_panel);
        // Beside the title, clear of the message line under it.
        SoundToggle(e, panels.Settings, Anchor.Centre, new Vector2(245, -170), sound);
        return controls;
    }

    /// <summary>The "Audio" switch: a speaker picture that shows and flips the stored setting.</summary>
    public static AudioController SoundToggle(GameEngine e, GameObject parent, Vector2 anchor, Vector2 offset, AudioSource sound)
    {
        var o = UiKit.Widget(e, parent, ToggleName, anchor, offset, new Vector2(60, 60));
        o.AddComponent<Image>();
        var toggle = o.AddComponent<Toggle>();
        var audio = o.AddComponent(new AudioController { On = MenuArt.Speaker(true), Off = MenuArt.Speaker(false), audio = sound });
        toggle.OnValueChanged.AddListener(_ => audio.AudioControl());
        return audio;
    }
}
