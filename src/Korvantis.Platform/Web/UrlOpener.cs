using System.Diagnostics;
using Korvantis.Engine;

namespace Korvantis.Platform.Web;

/// <summary>Opens store pages and web links outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link; false (with one log line) when it was refused or could not be handed on.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop opener: hands http(s) and store links to xdg-open as a single argument, never through a
/// shell. Anything else (files, scripts, empty links) is refused with a log line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>Schemes the game's links use: the web and the stores' own deep links.</summary>
    public static readonly string[] AllowedSchemes = { "http", "https", "market", "amzn", "itms-apps" };

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var reason))
        {
            Log.Warning("link not opened: " + reason);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(url);
            using var p = Process.Start(start);
            if (p is null)
            {
                Log.Warning("link not opened: xdg-open did not start");
                return false;
            }
            Log.Info("opening link " + url);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("link not opened: xdg-open is not available (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Whether a link may leave the game: an absolute address with one of the allowed schemes and no control characters.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || c == ' ') { reason = "the link \"" + Printable(url) + "\" contains spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "\"" + Printable(url) + "\" is not an absolute link"; return false; }
        string scheme = uri.Scheme.ToLowerInvariant();
        if (Array.IndexOf(AllowedSchemes, scheme) < 0) { reason = "the scheme \"" + scheme + "\" of \"" + Printable(url) + "\" is not a web or store link"; return false; }
        if ((scheme == "http" || scheme == "https") && string.IsNullOrEmpty(uri.Host)) { reason = "\"" + Printable(url) + "\" names no host"; return false; }
        reason = "";
        return true;
    }

    private static string Printable(string s)
    {
        var chars = s.Length > 120 ? s[..120].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
