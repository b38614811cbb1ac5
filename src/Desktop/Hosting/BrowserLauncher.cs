using System.Diagnostics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Hosting;

/// <summary>
/// Opens web addresses in the user's browser. Addresses can come from outside (the cloud's settings), so only
/// absolute http and https addresses are opened, and the address is handed to the system's opener as one
/// argument, never through a shell.
/// </summary>
public static class BrowserLauncher
{
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url.Any(char.IsControl);

    public static void Open(string url, ILog log)
    {
        if (!IsOpenable(url))
        {
            log.Warn($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(url);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open '{url}': {e.Message}");
        }
    }
}
