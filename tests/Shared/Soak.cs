using System.Globalization;

namespace Norva.Tests.Shared;

/// <summary>
/// Settings of the long runs. CI runs the short defaults; <c>scripts/soak</c> sets the
/// NORVA_SOAK_* variables for the long ones and collects each run's one-line figures from the
/// file named by NORVA_SOAK_REPORT.
/// </summary>
internal static class Soak
{
    /// <summary>A whole-number setting, or <paramref name="fallback"/> when it is unset.</summary>
    public static int Setting(string name, int fallback)
    {
        var text = Environment.GetEnvironmentVariable("NORVA_SOAK_" + name);
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
        {
            throw new ArgumentException($"NORVA_SOAK_{name} must be a whole number from 1 to {int.MaxValue}, not '{text}'");
        }
        return value;
    }

    /// <summary>Records a run's figures: to the report file when one is set, always to the test's own output.</summary>
    public static void Report(string line, Action<string>? output = null)
    {
        output?.Invoke(line);
        var file = Environment.GetEnvironmentVariable("NORVA_SOAK_REPORT");
        if (!string.IsNullOrEmpty(file))
        {
            File.AppendAllText(file, line + "\n");
        }
    }
}
