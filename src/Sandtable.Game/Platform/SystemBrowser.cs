using System.Diagnostics;
using Sandtable.Engine;

namespace Sandtable.Game.Platform;

/// <summary>
/// Opens a web page in the player's own browser. Only absolute http and https addresses are
/// opened, and the address goes to the opener as one argument, never through a shell, since it
/// comes from outside the game.
/// </summary>
public static class SystemBrowser
{
    /// <summary>The address as a web page, or null when it is anything else (a file, a command, garbage).</summary>
    public static Uri? WebPage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
            return null;
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0 || !string.IsNullOrEmpty(uri.UserInfo))
            return null;
        return uri;
    }

    /// <summary>Hands the page to the system's opener; false (and one log line) when it could not.</summary>
    public static bool Open(Uri page)
    {
        if (WebPage(page.OriginalString) is not { } checkedPage)
            return false;
        try
        {
            var start = Opener(checkedPage.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {checkedPage.AbsoluteUri} in a browser: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo Opener(string address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }
}
