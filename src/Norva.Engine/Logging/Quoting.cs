using System.Globalization;
using System.Text;

namespace Norva.Engine.Logging;

/// <summary>
/// Outside text (a script line, an argument, a label) as a message quotes it: control characters
/// written out as escapes, so a line can never clear or recolour the terminal it is printed on,
/// and long texts cut short with their length said.
/// </summary>
public static class Quoting
{
    /// <summary>How much of a text a message quotes.</summary>
    public const int QuotedLength = 120;

    /// <summary><paramref name="text"/> cut to <see cref="QuotedLength"/> characters (saying how long it was), then made printable.</summary>
    public static string Shorten(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length <= QuotedLength ? Printable(text) : $"{Printable(text[..QuotedLength])}... ({text.Length} characters)";
    }

    /// <summary>A whole message cut to <paramref name="max"/> characters (saying how long it was), then made printable.</summary>
    public static string Cut(string text, int max)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length <= max ? Printable(text) : $"{Printable(text[..max])}... ({text.Length} characters)";
    }

    /// <summary>
    /// The text with every control character (C0, DEL, C1) as \xNN and every direction override as
    /// \uNNNN; the same text when it holds none.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
            }
            else if (c <= '\u00FF')
            {
                sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    // Direction overrides and isolates can make a line read as something it is not.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
