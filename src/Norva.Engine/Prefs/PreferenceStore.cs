namespace Norva.Engine;

/// <summary>
/// The player's saved progress: a flat map of case-sensitive keys to a 32-bit integer or a text.
/// PLACEHOLDER: in memory only until the durable store lands.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    private PreferenceStore()
    {
    }

    public static PreferenceStore InMemory(Log log) => new();

    public static PreferenceStore Open(string folder, Log log) => new();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v switch
        {
            int i => i,
            string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) => p,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v switch
        {
            string s => s,
            int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => defaultValue,
        } : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    internal void EndOfFrame()
    {
    }

    public void Dispose()
    {
    }
}
