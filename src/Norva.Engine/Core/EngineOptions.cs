namespace Norva.Engine.Core;

/// <summary>Where the engine keeps its files and what it starts with.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder of the preference store; null keeps the store in memory only.</summary>
    public string? DataDir { get; init; }

    /// <summary>Log file; null logs to the console sink only.</summary>
    public string? LogFile { get; init; }

    /// <summary>Show warnings, errors and promised lines on the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Mirror every log line, diagnostics included, to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Pretend the device has no network, whatever the interfaces say.</summary>
    public bool Offline { get; init; }
}
