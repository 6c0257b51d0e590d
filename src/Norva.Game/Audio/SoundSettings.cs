using Norva.Game.Core;

namespace Norva.Game.Audio;

/// <summary>
/// The player's sound settings as the mixer sees them: the "Audio" setting is the master switch
/// (on only when it holds exactly "On"), and each bus has a volume in percent under a key of its
/// own. Read at the start of every frame, so whichever screen writes them (the menu's toggle,
/// the volumes panel, a scenario) is heard at once.
/// </summary>
public static class SoundSettings
{
    public const int DefaultPercent = 100;

    private sealed class Follower(GameEngine engine) : IEngineSystem
    {
        void IEngineSystem.BeginFrame() => Apply(engine);
    }

    /// <summary>Makes the engine's mixer follow the stored settings from now on (once per engine).</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<Follower>() is null)
        {
            engine.AddSystem(new Follower(engine));
            Apply(engine);
        }
    }

    public static string KeyOf(AudioBus bus) => bus switch
    {
        AudioBus.Music => PrefKeys.MusicVolume,
        AudioBus.Effects => PrefKeys.EffectsVolume,
        _ => PrefKeys.InterfaceVolume,
    };

    /// <summary>Sound is on only when "Audio" holds exactly "On".</summary>
    public static bool SoundOn(PreferenceStore prefs) => prefs.GetString(PrefKeys.Audio) == PrefKeys.AudioOn;

    /// <summary>A bus's stored volume in percent, 0..100 (a value out of range counts as its nearest end).</summary>
    public static int GetPercent(PreferenceStore prefs, AudioBus bus) => Math.Clamp(prefs.GetInt(KeyOf(bus), DefaultPercent), 0, 100);

    public static void SetPercent(PreferenceStore prefs, AudioBus bus, int percent) => prefs.SetInt(KeyOf(bus), Math.Clamp(percent, 0, 100));

    /// <summary>Puts the stored switch and bus volumes on the mixer now.</summary>
    public static void Apply(GameEngine engine)
    {
        var prefs = engine.Prefs;
        var audio = engine.Audio;
        audio.Enabled = SoundOn(prefs);
        foreach (var bus in Buses)
        {
            audio.SetBusVolume(bus, GetPercent(prefs, bus) / 100f);
        }
    }

    public static readonly AudioBus[] Buses = [AudioBus.Music, AudioBus.Effects, AudioBus.Interface];
}
