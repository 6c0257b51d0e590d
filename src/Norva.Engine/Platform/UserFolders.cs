namespace Norva.Engine;

/// <summary>Where the game keeps the player's data and its log on each desktop platform.</summary>
public static class UserFolders
{
    private const string App = "norva";

    /// <summary>Preference store folder: $XDG_DATA_HOME/norva, else ~/.local/share/norva.</summary>
    public static string DataDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), App);
        }
        return Path.Combine(XdgBase("XDG_DATA_HOME", Path.Combine(".local", "share")), App);
    }

    /// <summary>Log folder: $XDG_STATE_HOME/norva, else ~/.local/state/norva.</summary>
    public static string StateDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), App);
        }
        return Path.Combine(XdgBase("XDG_STATE_HOME", Path.Combine(".local", "state")), App);
    }

    public static string LogFile() => Path.Combine(StateDir(), "norva.log");

    private static string XdgBase(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
        }
        return Path.Combine(home, fallbackUnderHome);
    }
}
