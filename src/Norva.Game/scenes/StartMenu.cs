using Norva.Engine;
using Norva.Game.Core;

namespace Norva.Game.Scenes;

/// <summary>The stand-in menu: level buttons store their number, mode buttons store the mode and drive.</summary>
public sealed class StartMenu : Component
{
    public Label LevelShown = null!;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (!int.TryParse(Prefs.GetString(PrefKeys.Level), out var level) || level < 1 || level > 3)
        {
            Prefs.SetString(PrefKeys.Level, "1");
        }
        Show();
    }

    public void ChooseLevel()
    {
        var pressed = Engine.UI.CurrentSelected ?? throw new InvalidOperationException("no level button is selected");
        Prefs.SetString(PrefKeys.Level, pressed.Name);
        Show();
    }

    public void WashMode() => Play(PrefKeys.ModeWash, NorvaWashScene.Name);

    public void StuntMode() => Play(PrefKeys.ModeStunt, NorvaStuntScene.Name);

    public void ParkingMode() => Play(PrefKeys.ModeParking, NorvaParkingScene.Name);

    private void Play(string mode, string scene)
    {
        Prefs.SetString(PrefKeys.Mode, mode);
        Scenes.LoadScene(scene);
    }

    private void Show() => LevelShown.Text = "Level " + Prefs.GetString(PrefKeys.Level) + " selected";
}
