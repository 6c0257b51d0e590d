using Norva.Engine;

namespace Norva.Desktop;

/// <summary>Scenes for looking at the engine's pieces, opened by name before the game's scene list exists.</summary>
public static class DevScenes
{
    /// <summary>Builds the named scene into the engine; false when no such scene exists.</summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        switch (name)
        {
            default:
                return false;
        }
    }
}
