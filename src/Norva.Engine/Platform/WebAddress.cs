namespace Norva.Engine.Platform;

/// <summary>
/// Which link texts may reach the system's browser: absolute http and https addresses with a
/// host, no user part, nothing invisible (controls, spaces) and of a sane length. Anything else
/// (another scheme, a file path, a text with a line break) is refused with the reason.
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
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    // Zero-width and direction marks can make an address read as something it is not.
    private static bool IsInvisible(char c) =>
        c is '\u200B' or '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\u2060' or '\uFEFF' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
