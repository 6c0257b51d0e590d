using Norva.Vehicle;

namespace Norva.Game.Gameplay;

/// <summary>The weather and time of day a player picked with the pause panel's buttons.</summary>
public enum Weather
{
    Day,
    Night,
    Rain,
}

/// <summary>
/// How the town looks for the weather chosen last: at night the sky darkens, the street lamps
/// and the cars' lights come on; in rain the drops fall and the fog closes in (drawn by
/// <see cref="RainWeather"/>); by day all of that is off again. The choice lasts for the run,
/// so every later level opens with it. The rain flag <see cref="GamePlay.env"/> is a different
/// thing: once raised it stays raised, and only says that rain has been chosen at some point.
/// </summary>
public sealed class WeatherLook : Component
{
    /// <summary>The last weather button pressed in this run.</summary>
    public static Weather Chosen { get; set; } = Weather.Day;

    public GamePlay play = null!;

    public Color NightAmbient = new(0.07f, 0.09f, 0.16f);

    public Color RainAmbient = new(0.26f, 0.28f, 0.32f);

    private Color _dayAmbient;
    private Weather? _applied;

    protected override void Start()
    {
        _dayAmbient = Engine.RenderSettings.AmbientColor;
        // The scene opens by day; a later level keeps what was chosen before it.
        switch (Chosen)
        {
            case Weather.Night:
                play.Night();
                break;
            case Weather.Rain:
                play.Rain();
                break;
        }
        Apply();
    }

    protected override void LateUpdate()
    {
        if (_applied != Chosen)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var weather = Chosen;
        _applied = weather;
        Engine.RenderSettings.AmbientColor = weather switch
        {
            Weather.Night => NightAmbient,
            Weather.Rain => RainAmbient,
            _ => _dayAmbient,
        };
        bool dark = weather == Weather.Night;
        foreach (var lamp in Engine.FindObjectsOfType<StreetLamp>())
        {
            lamp.Lit = dark;
        }
        foreach (var windows in Engine.FindObjectsOfType<LitWindows>())
        {
            windows.Lit = weather != Weather.Day;
        }
        // Drivers put their lights on in the dark and in the rain.
        foreach (var lights in Engine.FindObjectsOfType<CarLights>())
        {
            lights.On = weather != Weather.Day;
        }
    }
}
