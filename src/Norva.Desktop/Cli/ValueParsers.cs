using System.Globalization;

namespace Norva.Desktop.Cli;

/// <summary>Strict parsing of numbers typed on the command line, with messages that say what was wrong.</summary>
internal static class ValueParsers
{
    /// <summary>A 32-bit integer written plainly: optional sign, decimal digits, nothing else.</summary>
    public static bool TryParseInt(string text, out int value, out string error)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = "";
            return true;
        }
        var digits = text.AsSpan().TrimStart("+-");
        bool allDigits = digits.Length > 0 && text.Length - digits.Length <= 1 && !digits.ContainsAnyExceptInRange('0', '9');
        error = allDigits
            ? $"'{text}' is out of range for a 32-bit integer ({int.MinValue} to {int.MaxValue})"
            : $"'{text}' is not a whole number";
        return false;
    }

    public static bool TryParsePositiveSeconds(string text, out float value, out string error)
    {
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
            && value > 0f && float.IsFinite(value))
        {
            error = "";
            return true;
        }
        error = $"'{text}' is not a positive number of seconds";
        return false;
    }

    /// <summary>A frame step a run can be played at: from a thousandth of a second up to the engine's longest frame.</summary>
    public static bool TryParseFrameStep(string text, float min, float max, out float value, out string error)
    {
        if (!TryParsePositiveSeconds(text, out value, out error))
        {
            return false;
        }
        if (value < min || value > max)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"'{text}' is outside the steps a run can be played at ({min} to {max} seconds)");
            return false;
        }
        return true;
    }
}
