#pragma warning disable CS8981 // the panel's class name is lower case on purpose
using Norva.Vehicle;

namespace Norva.Game.Menu;

/// <summary>
/// The in-game options panel: while it is open the game, the driving HUD, the driving camera and
/// the sound are frozen; the camera comes back 0.1 s after it closes.
/// </summary>
public sealed class set_controls : Component
{
    public GameObject rcc_canvas = null!;
    public GameObject option_panel = null!;
    public GameObject rcc_camera = null!;

    public void open_panel()
    {
        HudCanvas.Enabled = false;
        option_panel.SetActive(true);
        DrivingCamera.Enabled = false;
        Time.TimeScale = 0f;
        Engine.Audio.MasterVolume = 0f;
    }

    public void close_panel()
    {
        option_panel.SetActive(false);
        Time.TimeScale = 1f;
        HudCanvas.Enabled = true;
        Engine.Audio.MasterVolume = 1f;
        Invoke(nameof(enable_camera), 0.1f);
    }

    public void enable_camera() => DrivingCamera.Enabled = true;

    private Canvas HudCanvas =>
        rcc_canvas.GetComponent<Canvas>() ?? throw new InvalidOperationException($"{rcc_canvas.Name} has no canvas");

    private DrivingCamera DrivingCamera =>
        rcc_camera.GetComponent<DrivingCamera>() ?? throw new InvalidOperationException($"{rcc_camera.Name} carries no driving camera");
}
