using System.Net.NetworkInformation;

namespace Norva.Engine.Platform;

/// <summary>Device services the game asks for: keeping the screen awake, network reachability, links, quitting.</summary>
public sealed class PlatformServices(Log log)
{
    /// <summary>The game wants the screen kept from dimming; the window honours it.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Treat the device as offline whatever the interfaces say.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>Set by Quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Replaces how links are opened (the desktop opens a browser); by default links are only logged.</summary>
    public Action<string>? LinkOpener { get; set; }

    /// <summary>Installed memory in MB, read from the machine (a host may set it).</summary>
    public long SystemMemoryMB { get; set; } = InstalledMemoryMB();

    /// <summary>
    /// The machine's memory: the kernel's total on Linux, otherwise what the runtime reports
    /// (which a container's limit may lower).
    /// </summary>
    public static long InstalledMemoryMB()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    // "MemTotal:       16314180 kB"
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal)
                        && long.TryParse(line.AsSpan(9).Trim().TrimEnd("kB").Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long kb))
                    {
                        return kb / 1024;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }

    /// <summary>Video memory in MB as far as the host knows (the desktop sets it; 0 unknown).</summary>
    public long GraphicsMemoryMB { get; set; }

    /// <summary>Network reachability as a phone means it: some interface other than loopback is up.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (ForceOffline)
            {
                return false;
            }
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    {
                        return true;
                    }
                }
            }
            catch (NetworkInformationException)
            {
                return false;
            }
            return false;
        }
    }

    /// <summary>
    /// Opens a web address. Only absolute http and https addresses reach the opener: link
    /// targets are configuration, and anything else (a file path, an empty link, a text with a
    /// line break) must never be handed to the system's launcher.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (!WebAddress.TryNormalize(url, out var address, out var reason))
        {
            log.Warn($"link not opened ({reason}): \"{Printable(url)}\"");
            return;
        }
        log.Write($"open link {address}");
        LinkOpener?.Invoke(address);
    }

    // A refused link is shown in the log on one line and at a readable length.
    private static string Printable(string? text)
    {
        if (text is null)
        {
            return "";
        }
        var sb = new System.Text.StringBuilder();
        foreach (char c in text.Length > 200 ? text[..200] : text)
        {
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        }
        if (text.Length > 200)
        {
            sb.Append($"... ({text.Length} characters)");
        }
        return sb.ToString();
    }

    public void Quit() => QuitRequested = true;
}
