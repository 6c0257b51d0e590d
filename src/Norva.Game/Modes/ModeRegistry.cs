using System.Runtime.CompilerServices;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Modes;

/// <summary>
/// Every mode, each listed once, in the order the menu shows them and the autopilot plays them.
/// Code outside a mode's folder looks the mode up here and never compares mode names itself.
/// Each engine has its own registry, so a test can add a mode without touching any other engine.
/// </summary>
public sealed class ModeRegistry
{
    /// <summary>The game's own modes.</summary>
    public static IReadOnlyList<GameMode> Builtin { get; } = [WashMode.Mode, StuntMode.Mode, ParkingMode.Mode];

    private static readonly ConditionalWeakTable<GameEngine, ModeRegistry> PerEngine = new();

    private readonly List<GameMode> _modes = [.. Builtin];

    private ModeRegistry()
    {
    }

    public IReadOnlyList<GameMode> Modes => _modes;

    public static ModeRegistry For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PerEngine.GetValue(engine, _ => new ModeRegistry());
    }

    /// <summary>The built-in mode stored as <paramref name="name"/>, or null.</summary>
    public static GameMode? FindBuiltin(string? name) => Find(Builtin, name);

    /// <summary>The mode stored as <paramref name="name"/> (exact, as "Mode" is compared), or null.</summary>
    public GameMode? Find(string? name) => Find(_modes, name);

    /// <summary>The mode whose gameplay scene is <paramref name="sceneName"/>, or null.</summary>
    public GameMode? ForScene(string? sceneName) => _modes.FirstOrDefault(m => m.SceneName == sceneName);

    /// <summary>
    /// Adds a mode after the others. Call it before the scenes are registered
    /// (GameScenes.RegisterAll), so its scene joins the build list.
    /// </summary>
    public void Add(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        foreach (var m in _modes)
        {
            if (m.Name == mode.Name || m.LevelPrefix == mode.LevelPrefix || m.SceneName == mode.SceneName || m.Card.ButtonName == mode.Card.ButtonName)
            {
                throw new ArgumentException($"mode \"{mode.Name}\" shares its name, level keys, scene or button with mode \"{m.Name}\"", nameof(mode));
            }
        }
        _modes.Add(mode);
    }

    private static GameMode? Find(IEnumerable<GameMode> modes, string? name) => modes.FirstOrDefault(m => m.Name == name);
}
