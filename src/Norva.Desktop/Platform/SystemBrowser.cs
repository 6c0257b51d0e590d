using System.Diagnostics;

namespace Norva.Desktop.Platform;

/// <summary>
/// Opens web addresses in the system's browser. The launcher is started directly with the
/// address as its one argument, never through a shell, so no character of a link can turn
/// into a command; anything but an absolute http or https address is refused first.
/// </summary>
public sealed class SystemBrowser(Log log)
{
    /// <summary>How the launcher is started for an address, or null when the address is refused.</summary>
    public static ProcessStartInfo? StartInfoFor(string? link, out string reason)
    {
        if (!WebAddress.TryNormalize(link, out var address, out reason))
        {
            return null;
        }
        var info = new ProcessStartInfo
        {
            FileName = Launcher(),
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static string Launcher()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }
        return OperatingSystem.IsMacOS() ? "/usr/bin/open" : "xdg-open";
    }

    public void Open(string link)
    {
        var info = StartInfoFor(link, out var reason);
        if (info is null)
        {
            log.Write($"browser not started ({reason})");
            return;
        }
        try
        {
            using var process = Process.Start(info);
            log.Write($"browser started for {info.ArgumentList[0]}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"browser could not be started for {info.ArgumentList[0]}: {ex.Message}");
        }
    }
}
