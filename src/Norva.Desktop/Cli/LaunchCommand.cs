using System.Reflection;

namespace Norva.Desktop.Cli;

/// <summary>
/// How the player starts this very game, for hints to copy: from a clone it is dotnet run; a
/// published build is its own program, named plainly when its folder is on the PATH and by its
/// full path otherwise.
/// </summary>
public static class LaunchCommand
{
    /// <summary>How the game is started from a fresh clone (no <c>norva</c> on the PATH there).</summary>
    public const string FromClone = "dotnet run --project src/Norva.Desktop -c Release --";

    /// <summary>This program was made by <c>dotnet publish</c> (the build marks itself so).</summary>
    public static bool Published { get; } = typeof(LaunchCommand).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "NorvaPublished" && a.Value == "true");

    /// <summary>The command for this run's hints.</summary>
    public static string Current { get; } = For(Published, Environment.ProcessPath, Environment.GetEnvironmentVariable("PATH"));

    public static string For(bool published, string? processPath, string? pathVariable)
    {
        if (!published || string.IsNullOrEmpty(processPath))
        {
            return FromClone;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(processPath)) ?? "";
        string name = Path.GetFileName(processPath);
        foreach (var entry in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (SameFolder(entry, folder))
            {
                return name;
            }
        }
        string full = Path.GetFullPath(processPath);
        return full.Contains(' ', StringComparison.Ordinal) ? $"\"{full}\"" : full;
    }

    private static bool SameFolder(string a, string b)
    {
        try
        {
            return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(b),
                OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
