using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norva.Ads;

/// <summary>
/// The game's analytics logger: one per engine. While the device is online each level-started
/// call records an event as one JSON line in analytics.jsonl in the data folder (no request
/// is sent anywhere) and writes a log line; offline calls are dropped. The file is written from a
/// queue, so a level never waits for it, and only while it is a regular file under its cap.
/// </summary>
public sealed class AnalyticsLogger : IEngineSystem, IDisposable
{
    public const string EventPrefix = "Mode_started_";
    public const string FileName = "analytics.jsonl";

    /// <summary>Years of play fit in this; the file never grows past it.</summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly GameEngine _engine;
    private QueuedAppender? _file;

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
        // Analytics must never stop a level: a file that cannot be written is one log line, and the log keeps the events.
        _file ??= new QueuedAppender(path, MaxFileBytes, reason => _engine.Log.Error("analytics events are not saved: " + reason));
        _file.Append(line + "\n");
    }

    /// <summary>Waits until the events so far are in the file (tests); false on a timeout.</summary>
    public bool Flush(TimeSpan timeout) => _file?.Flush(timeout) ?? true;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>One recorded analytics event.</summary>
public sealed record AnalyticsEvent(string Event, DateTimeOffset Time);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AnalyticsEvent))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
}
