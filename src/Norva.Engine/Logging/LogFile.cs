using System.Globalization;
using System.Reflection;

namespace Norva.Engine.Logging;

/// <summary>
/// How the log file is laid out: every line starts with the local time to the millisecond (ISO
/// 8601, with the offset from UTC) and the writing process's id, then the line as the game wrote
/// it; each run opens with a header line. The file is turned over at <see cref="RotateBytes"/>:
/// norva.log becomes norva.log.1, the older ones move up to norva.log.3 and the oldest goes.
/// </summary>
public static class LogFile
{
    public const long RotateBytes = 1L << 20;

    public const int KeptOldFiles = 3;

    /// <summary>What stands before every run's first line in the file.</summary>
    public const string HeaderMark = "=== ";

    private static readonly int s_pid = Environment.ProcessId;

    /// <summary>The file's form of a line written now (a line per line of a text that holds several).</summary>
    public static string Stamp(string text, DateTimeOffset at)
    {
        string prefix = string.Create(CultureInfo.InvariantCulture, $"{at:yyyy-MM-dd'T'HH:mm:ss.fffzzz} {s_pid} ");
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            return prefix + text + "\n";
        }
        var sb = new System.Text.StringBuilder();
        foreach (var part in text.TrimEnd('\n').Split('\n'))
        {
            sb.Append(prefix).Append(part.TrimEnd('\r')).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The text of a file line as the game wrote it (the time and process id taken off); a line without them as it is.</summary>
    public static string TextOf(string fileLine)
    {
        ArgumentNullException.ThrowIfNull(fileLine);
        // "2027-01-03T19:35:12.345+01:00 12345 text": the stamp is 29 characters, then the id.
        if (fileLine.Length < 31 || fileLine[4] != '-' || fileLine[10] != 'T' || fileLine[29] != ' ')
        {
            return fileLine;
        }
        int space = fileLine.IndexOf(' ', 30);
        return space < 0 ? "" : fileLine[(space + 1)..];
    }

    /// <summary>The run's header: the program and its version, the process id, its arguments, the runtime and the system.</summary>
    public static string Header(bool continued)
    {
        var entry = Assembly.GetEntryAssembly();
        var name = entry?.GetName().Name ?? "norva";
        var version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
            ?? entry?.GetName().Version?.ToString() ?? "?";
        var args = Environment.GetCommandLineArgs().Skip(1).Select(Quote);
        return $"{HeaderMark}{name} {version} {(continued ? "continues" : "starts")}, process {s_pid}: {string.Join(' ', [name, .. args])}"
            + $" (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()}, {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture})";
    }

    private static string Quote(string arg) =>
        arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? arg : "\"" + arg.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>The name of old file <paramref name="n"/> (1 is the newest).</summary>
    public static string Old(string path, int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves the log out of the way when it holds <paramref name="atLeast"/> bytes: norva.log to
    /// .1, .1 to .2 and so on, the oldest dropped. A writer that finds its file full asks with
    /// half that: another game sharing the state folder may have turned it over already, and a
    /// fresh file at the path is left alone.
    /// </summary>
    public static void Rotate(string path, long atLeast)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < atLeast)
            {
                return;
            }
            File.Delete(Old(path, KeptOldFiles));
            for (int n = KeptOldFiles - 1; n >= 1; n--)
            {
                if (File.Exists(Old(path, n)))
                {
                    File.Move(Old(path, n), Old(path, n + 1), overwrite: true);
                }
            }
            File.Move(path, Old(path, 1), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another writer moved the files at the same moment: what is at the path now is fresh.
        }
    }
}
