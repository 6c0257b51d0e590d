using System.Globalization;
using System.Text;

namespace Norva.Engine.Platform;

/// <summary>
/// Which link texts may reach the system's browser: absolute http and https addresses with a
/// host, no user part, nothing invisible (controls, spaces) and of a sane length. Anything else
/// (another scheme, a file path, a text with a line break) is refused with the reason. A host in
/// Unicode reaches the browser in its ASCII (punycode) form, so what opens is what the address
/// bar shows; a host label that mixes scripts (a Cyrillic letter among Latin ones) or holds a
/// symbol that looks like punctuation (U+2215 for a slash) is refused as a look-alike.
/// </summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    public static bool TryNormalize(string? text, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(text))
        {
            reason = "the link is empty";
            return false;
        }
        if (text.Length > MaxLength)
        {
            reason = $"the link is longer than {MaxLength} characters";
            return false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || char.IsWhiteSpace(c) || IsInvisible(c))
            {
                reason = "the link holds a space, a line break or another invisible character";
                return false;
            }
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    reason = "the link holds a broken character";
                    return false;
                }
                i++;
            }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = "not an absolute http or https address";
            return false;
        }
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0)
        {
            reason = uri.Host.Length == 0 ? "the address names no host" : "the address carries a user name";
            return false;
        }
        if (LookAlike(uri) is { } why)
        {
            reason = why;
            return false;
        }
        string ascii;
        try
        {
            ascii = uri.IdnHost;
        }
        catch (UriFormatException)
        {
            reason = "the host cannot be written in ASCII";
            return false;
        }
        address = ascii == uri.Host ? uri.AbsoluteUri : new UriBuilder(uri) { Host = ascii }.Uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>Why the host looks like another one, or null.</summary>
    private static string? LookAlike(Uri uri)
    {
        if (uri.HostNameType != UriHostNameType.Dns)
        {
            return null;
        }
        string host = uri.Host;
        if (host.Contains("xn--", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                // Punycode labels are judged by what they spell.
                host = new IdnMapping().GetUnicode(host);
            }
            catch (ArgumentException)
            {
                return "the host holds a label that is not valid punycode";
            }
        }
        foreach (var label in host.Split('.'))
        {
            string? script = null;
            foreach (var rune in label.EnumerateRunes())
            {
                if (rune.IsAscii)
                {
                    if (Rune.IsLetter(rune))
                    {
                        if (!Mix(ref script, "Latin"))
                        {
                            return $"the host label \"{label}\" mixes scripts, as a look-alike of another address would";
                        }
                    }
                    continue;
                }
                var category = Rune.GetUnicodeCategory(rune);
                if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.DecimalDigitNumber)
                {
                    continue;
                }
                if (!Rune.IsLetter(rune))
                {
                    return $"the host holds U+{rune.Value:X4}, a symbol that can pass for punctuation";
                }
                if (!Mix(ref script, ScriptOf(rune.Value)))
                {
                    return $"the host label \"{label}\" mixes scripts, as a look-alike of another address would";
                }
            }
        }
        return null;
    }

    // Latin may stand beside the Han, kana and Hangul scripts (names in Japanese, Chinese and Korean do so); no two others may meet.
    private static bool Mix(ref string? script, string next)
    {
        if (script is null || script == next)
        {
            script ??= next;
            return true;
        }
        if (script == "Latin" && next == "CJK" || script == "CJK" && next == "Latin")
        {
            script = "CJK";
            return true;
        }
        return false;
    }

    private static string ScriptOf(int c) => c switch
    {
        (>= 0x00C0 and <= 0x024F) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) => "Latin",
        (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => "Greek",
        (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => "Cyrillic",
        (>= 0x3040 and <= 0x30FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) => "CJK",
        // Elsewhere a block of 128 stands for its script, which is close enough to tell two apart.
        _ => "block " + (c >> 7).ToString(CultureInfo.InvariantCulture),
    };

    // Zero-width and direction marks can make an address read as something it is not.
    private static bool IsInvisible(char c) =>
        c is '\u200B' or '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\u2060' or '\uFEFF' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
