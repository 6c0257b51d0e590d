namespace Norva.Engine;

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
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || char.IsSurrogate(c) && !char.IsHighSurrogate(c) && !char.IsLowSurrogate(c)
                || c is '\u200B' or '\u200E' or '\u200F' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E' or '\u2066' or '\u2067' or '\u2068' or '\u2069' or '\uFEFF')
            {
                reason = "the link holds a space, a line break or another invisible character";
                return false;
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
}
