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
/// shell. Anything else (files, scripts, empty links) is refused with a log line. The opened program
/// (and the browser it starts, which inherits its streams) reads an empty input and writes into
/// streams the game drains and drops, for as long as any of them keeps writing: no closed pipes to
/// die on, and nothing of theirs in the game's own output.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>Schemes the game's links use: the web and the stores' own deep links.</summary>
    public static readonly string[] AllowedSchemes = { "http", "https", "market", "amzn", "itms-apps" };

    private readonly string _program;

    /// <param name="program">The program that opens links (tests give a stand-in).</param>
    public DesktopUrlOpener(string program = "xdg-open") => _program = program;

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var reason))
        {
            Log.Warning("link not opened: " + reason);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(_program)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(url);
            // Not disposed here: disposing would close the pipes under a browser still writing to them.
            // The readers end by themselves when the last writer closes its end.
            var p = Process.Start(start);
            if (p is null)
            {
                Log.Warning("link not opened: " + _program + " did not start");
                return false;
            }
            p.StandardInput.Close();
            p.OutputDataReceived += Discard;
            p.ErrorDataReceived += Discard;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Log.Info("opening link " + url);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("link not opened: " + _program + " is not available (" + e.Message + ")");
            return false;
        }
    }

    private static void Discard(object sender, DataReceivedEventArgs e) { }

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
