using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norva.Engine.Prefs;

/// <summary>
/// The on-disk form of the store, <c>prefs.json</c>. Each value records its type so an integer
/// and a text that look alike stay apart across a restart:
/// <code>
/// {
///   "version": 1,
///   "entries": {
///     "Mode": { "text": "Wash" },
///     "Score": { "int": 100 }
///   }
/// }
/// </code>
/// Keys are case-sensitive and sorted ordinally; every entry holds exactly one of "int" (a
/// 32-bit signed integer) or "text". Anything else (unknown members, duplicate keys, a value of
/// the wrong JSON type, another version) makes the file unreadable rather than half-read.
/// </summary>
internal static class PrefsFileFormat
{
    public const int CurrentVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by people fixing their own saves, not embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PrefValue>> sortedEntries)
    {
        var doc = new PrefsDocument { Version = CurrentVersion, Entries = [] };
        foreach (var (key, value) in sortedEntries)
        {
            doc.Entries[key] = value.IsText ? new PrefsDocumentEntry { Text = value.Text } : new PrefsDocumentEntry { Int = value.Int };
        }
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            JsonSerializer.Serialize(writer, doc, PrefsJsonContext.Default.PrefsDocument);
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a whole file; on failure returns null with a reason fit for a log line.</summary>
    public static Dictionary<string, PrefValue>? TryParse(ReadOnlySpan<byte> bytes, out string reason)
    {
        // Editors on some systems add a byte-order mark; it is not damage.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return null;
        }
        PrefsDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize(bytes, PrefsJsonContext.Default.PrefsDocument);
        }
        catch (JsonException ex)
        {
            reason = Describe(ex);
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException or InsufficientExecutionStackException)
        {
            // Whatever shape the document has, it is damage to keep aside, never a crash.
            reason = $"not a valid preferences file: {ex.Message.TrimEnd('.')}";
            return null;
        }
        if (doc is null)
        {
            reason = "the file holds null instead of a preferences object";
            return null;
        }
        if (doc.Version != CurrentVersion)
        {
            reason = $"unsupported version {doc.Version} (this game reads version {CurrentVersion})";
            return null;
        }
        if (doc.Entries is null)
        {
            reason = "\"entries\" is null instead of an object of entries";
            return null;
        }
        var result = new Dictionary<string, PrefValue>(doc.Entries.Count, StringComparer.Ordinal);
        foreach (var (key, entry) in doc.Entries)
        {
            if (entry is null || (entry.Int is null) == (entry.Text is null))
            {
                reason = $"the entry \"{key}\" must hold exactly one of \"int\" or \"text\"";
                return null;
            }
            result[key] = entry.Text is not null ? PrefValue.FromText(entry.Text) : PrefValue.FromInt(entry.Int!.Value);
        }
        reason = "";
        return result;
    }

    private static string Describe(JsonException ex)
    {
        var where = ex.LineNumber is long line
            ? $" at {ex.Path ?? "$"}, line {line + 1}, byte {ex.BytePositionInLine + 1}"
            : "";
        var what = ex.Message;
        int cut = what.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
        {
            what = what[..cut];
        }
        if (what.StartsWith("The JSON value could not be converted", StringComparison.Ordinal))
        {
            // The reader wraps text it cannot decode in the same exception as a wrong type.
            var inner = ex.InnerException?.Message ?? "";
            what = inner.Contains("invalid UTF-8", StringComparison.Ordinal) ? "invalid UTF-8 in a text"
                : inner.Contains("surrogate", StringComparison.Ordinal) ? "a lone surrogate (\\uD800 to \\uDFFF without its pair) in a text"
                : inner.Contains("UTF-16", StringComparison.Ordinal) ? "a text that is not valid Unicode"
                : "a value of the wrong type";
        }
        return $"not a valid preferences file: {what.TrimEnd('.')}{where}";
    }
}

/// <summary>A stored value: an integer or a text, never both.</summary>
internal readonly record struct PrefValue(bool IsText, int Int, string? Text)
{
    public static PrefValue FromInt(int value) => new(false, value, null);

    public static PrefValue FromText(string value) => new(true, 0, value);
}

internal sealed class PrefsDocument
{
    [JsonRequired]
    public int Version { get; set; }

    [JsonRequired]
    public Dictionary<string, PrefsDocumentEntry?> Entries { get; set; } = null!;
}

internal sealed class PrefsDocumentEntry
{
    [JsonPropertyName("int")]
    public int? Int { get; set; }

    [JsonPropertyName("text")]
    public string? Text { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(PrefsDocument))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext
{
}
