namespace Norva.Engine.Platform;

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
        return XdgDataDir(Environment.GetEnvironmentVariable, Home());
    }

    /// <summary>Log folder: $XDG_STATE_HOME/norva, else ~/.local/state/norva.</summary>
    public static string StateDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), App);
        }
        return XdgStateDir(Environment.GetEnvironmentVariable, Home());
    }

    public static string LogFile() => Path.Combine(StateDir(), "norva.log");

    /// <summary>The data folder by the XDG rules, from the given environment and home folder.</summary>
    public static string XdgDataDir(Func<string, string?> environment, string home) =>
        Path.Combine(XdgBase(environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), App);

    /// <summary>The state folder by the XDG rules, from the given environment and home folder.</summary>
    public static string XdgStateDir(Func<string, string?> environment, string home) =>
        Path.Combine(XdgBase(environment("XDG_STATE_HOME"), home, Path.Combine(".local", "state")), App);

    private static string XdgBase(string? value, string home, string fallbackUnderHome)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
        {
            return value;
        }
        return Path.Combine(home, fallbackUnderHome);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
