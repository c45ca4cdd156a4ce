using System.Diagnostics;
using System.Net.NetworkInformation;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>An up network interface other than loopback counts as a local network; --offline forces none.</summary>
public sealed class DesktopNetwork : INetwork
{
    private readonly bool offline;

    public DesktopNetwork(bool offline) => this.offline = offline;

    public NetworkReachability Reachability
    {
        get
        {
            if (offline)
            {
                return NetworkReachability.NotReachable;
            }
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    {
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
            catch (NetworkInformationException)
            {
                // Unknown counts as offline: the game then says so instead of failing later.
            }
            return NetworkReachability.NotReachable;
        }
    }
}

/// <summary>
/// Opens links with the desktop's opener (the shell's open verb on Windows); the link is one argument and no
/// command shell sees it. Only web and mail links are opened: anything else handed to an opener could start a
/// program or open a local file.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private static readonly string[] Schemes = ["https", "http", "mailto"];

    private readonly Action<string> log;

    public DesktopLinkOpener(Action<string> log) => this.log = log;

    public static bool IsOpenable(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && Schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    public static ProcessStartInfo StartInfo(string link) => StartInfo(link, OperatingSystem.IsWindows());

    public static ProcessStartInfo StartInfo(string link, bool windows)
    {
        if (windows)
        {
            // ShellExecute with the "open" verb: the link goes to the program registered for its scheme.
            return new ProcessStartInfo(link) { UseShellExecute = true, Verb = "open" };
        }
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(link);
        return psi;
    }

    public void Open(string link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            log("no link to open");
            return;
        }
        if (!IsOpenable(link))
        {
            log($"not opening '{link}': only http, https and mailto links are opened");
            return;
        }
        try
        {
            using var p = Process.Start(StartInfo(link));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The game tells the player and offers the link another way.
            throw new IOException($"no program opens links here ({StartInfo(link).FileName}: {e.Message})", e);
        }
    }
}

/// <summary>The window system's clipboard (through the window library, so only once the window is open).</summary>
public sealed class WindowClipboard : IClipboard
{
    public void SetText(string text)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("no window to own the clipboard");
        }
        Raylib_cs.Raylib.SetClipboardText(text);
    }
}

/// <summary>The build configuration; --analytics makes a debug build behave as a release build.</summary>
public sealed class DesktopBuildInfo : IBuildInfo
{
    public DesktopBuildInfo(bool forceRelease)
    {
#if DEBUG
        IsDebugBuild = !forceRelease;
#else
        IsDebugBuild = false;
#endif
    }

    public bool IsDebugBuild { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
