using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norva.Ads;

/// <summary>
/// The game's analytics logger: one per engine. While the device is online each level-started
/// call records an event as one JSON line in analytics.jsonl in the data folder (no request
/// is sent anywhere) and writes a log line; offline calls are dropped.
/// </summary>
public sealed class AnalyticsLogger : IEngineSystem
{
    public const string EventPrefix = "Mode_started_";
    public const string FileName = "analytics.jsonl";

    private readonly GameEngine _engine;

    private AnalyticsLogger(GameEngine engine)
    {
        _engine = engine;
        IsOnline = () => engine.Platform.IsNetworkReachable;
    }

    /// <summary>Whether the device is online now; replaceable, so a run can stand in for the network.</summary>
    internal Func<bool> IsOnline { get; set; }

    /// <summary>The engine's logger, made on first use.</summary>
    public static AnalyticsLogger For(GameEngine engine)
    {
        var logger = engine.GetSystem<AnalyticsLogger>();
        if (logger is null)
        {
            logger = new AnalyticsLogger(engine);
            engine.AddSystem(logger);
        }
        return logger;
    }

    /// <summary>Events recorded in this run, oldest first.</summary>
    public int RecordedCount { get; private set; }

    /// <summary>Where the events go; null when the store lives in memory only.</summary>
    public string? FilePath => _engine.Options.DataDir is { } dir ? Path.Combine(dir, FileName) : null;

    public void LevelStarted(string text)
    {
        if (!IsOnline())
        {
            return;
        }
        var name = EventPrefix + text;
        RecordedCount++;
        _engine.Log.Write($"analytics event {name}");
        if (FilePath is not { } path)
        {
            return;
        }
        var line = JsonSerializer.Serialize(new AnalyticsEvent(name, DateTimeOffset.UtcNow), AnalyticsJson.Default.AnalyticsEvent);
        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop a level; the log keeps the event.
            _engine.Log.Error($"analytics event {name} not saved to {path}: {ex.Message}");
        }
    }
}

/// <summary>One recorded analytics event.</summary>
public sealed record AnalyticsEvent(string Event, DateTimeOffset Time);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AnalyticsEvent))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
}
