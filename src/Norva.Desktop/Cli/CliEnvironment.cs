namespace Norva.Desktop.Cli;

/// <summary>Where the command line writes and which folders it uses; tests swap in their own.</summary>
public sealed record CliEnvironment(TextWriter Out, TextWriter Error, Func<string> DefaultDataDir, string? LogFile)
{
    /// <summary>The real console and the user's folders.</summary>
    public static CliEnvironment ForProcess() => new(Console.Out, Console.Error, UserFolders.DataDir, UserFolders.LogFile());
}
