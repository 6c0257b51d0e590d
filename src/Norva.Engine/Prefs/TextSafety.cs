namespace Norva.Engine.Prefs;

/// <summary>
/// Keeps texts storable as UTF-8: a lone surrogate (possible in typed or pasted text) becomes
/// U+FFFD on the way in, as the file would make it anyway, so memory and disk never disagree
/// and two keys never collapse into one only after a restart.
/// </summary>
internal static class TextSafety
{
    public static string Clean(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsSurrogate(s[i]))
            {
                return string.Create(s.Length, s, static (span, src) =>
                {
                    for (int j = 0; j < src.Length; j++)
                    {
                        char c = src[j];
                        if (char.IsHighSurrogate(c) && j + 1 < src.Length && char.IsLowSurrogate(src[j + 1]))
                        {
                            span[j] = c;
                            span[j + 1] = src[j + 1];
                            j++;
                        }
                        else
                        {
                            span[j] = char.IsSurrogate(c) ? '\uFFFD' : c;
                        }
                    }
                });
            }
        }
        return s;
    }
}
