using System.Net.NetworkInformation;

namespace Norva.Engine;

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

    /// <summary>Installed memory in MB.</summary>
    public long SystemMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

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
    /// targets are configuration, and anything else (a file path, an empty link) must never
    /// be handed to the system's launcher.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warn($"link not opened, not a web address: \"{url}\"");
            return;
        }
        log.Write($"open link {uri.AbsoluteUri}");
        LinkOpener?.Invoke(uri.AbsoluteUri);
    }

    public void Quit() => QuitRequested = true;
}
