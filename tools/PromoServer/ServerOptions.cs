/*
 * Turns the command line into the settings and fault rules the server runs with. Parse walks the
 * arguments once, stops at the first error and checks the content folder at the end, while
 * TryParseFault splits a single PATH=WHAT rule. Problems come back as a message in the out
 * parameter instead of an exception, so a caller must look at error before using the options.
 * Faults are looked up by exact, case-sensitive request path.
 */
using System.Globalization;

namespace Korvantis.PromoServer;

/// <summary>What a fault rule does to the requests of one path (for testing the game's downloads).</summary>
public enum FaultKind
{
    /// <summary>Answer with this HTTP status and a short body.</summary>
    Status,
    /// <summary>Accept the request and never answer.</summary>
    Hang,
    /// <summary>Announce the whole file, send half of it, then drop the connection.</summary>
    Cut,
}

/// <summary>
/// Status carries a number only for FaultKind.Status; the other kinds set it to 0.
/// </summary>
public readonly record struct FaultRule(FaultKind Kind, int Status);

/// <summary>The server's command line.</summary>
public sealed class ServerOptions
{
    public string Content = "";
    public int Port = 8080;
    public bool Help;
    public bool Quiet;

    /// <summary>Geo-IP answer: country code and name, the first two members of the JSON object.</summary>
    public string CountryCode = "NL";
    public string CountryName = "Netherlands";

    /// <summary>Request path (starting with "/") to the fault applied to it.</summary>
    public Dictionary<string, FaultRule> Faults { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        PromoServer: serves a promotion content folder and a geo-IP answer on 127.0.0.1.

        Usage: PromoServer --content DIR [--port PORT] [options]

          --content DIR         folder to serve (inst/, potrait/inst/, <code>/native/, ...)
          --port PORT           port on 127.0.0.1 (default 8080; 0 picks a free one)
          --country CODE NAME   geo-IP answer at /json/ (default NL Netherlands)
          --fault PATH=WHAT     answer PATH with WHAT: an HTTP status (500), "hang" (never
                                answer) or "cut" (drop the connection half-way); repeatable
          --quiet               no request lines
          --help                show this text
        """;

    public static ServerOptions Parse(string[] args, out string? error)
    {
        var o = new ServerOptions();
        error = null;
        // Stopping at the first error keeps its message from being replaced by a later one.
        for (int i = 0; i < args.Length && error is null; i++)
        {
            // Moves the loop's own index, so the value it takes is not read again as an option. At
            // the end of the arguments it gives null.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--content": o.Content = Next() ?? ""; if (o.Content.Length == 0) error = "--content needs a folder"; break;
                case "--port":
                    // NumberStyles.None takes digits only, so "-1" and " 80" fail, as does a
                    // missing value. 0 passes and means any free port.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Port) || o.Port > 65535) error = "--port needs a port number";
                    break;
                case "--country":
                    // The order of the two calls matters: the code is taken first, then the name.
                    string? code = Next(), name = Next();
                    if (code is null || name is null) error = "--country needs a code and a name";
                    else { o.CountryCode = code; o.CountryName = name; }
                    break;
                case "--fault":
                    // Naming the same path again replaces its earlier rule.
                    if (!TryParseFault(Next(), out string path, out var rule)) error = "--fault needs PATH=STATUS, PATH=hang or PATH=cut";
                    else o.Faults[path] = rule;
                    break;
                case "--quiet": o.Quiet = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: error = "unknown option " + args[i]; break;
            }
        }
        // Checked after the loop so that options can come in any order. Help skips the checks, so
        // "--help" works without a folder.
        if (error is null && !o.Help)
        {
            if (o.Content.Length == 0) error = "--content is required";
            else if (!Directory.Exists(o.Content)) error = "no content folder " + o.Content;
        }
        return o;
    }

    public static bool TryParseFault(string? text, out string path, out FaultRule rule)
    {
        path = "";
        rule = default;
        // Splits at the last equals sign, so a path may contain one: "/a=b=404" gives path "/a=b"
        // and status 404.
        int eq = text?.LastIndexOf('=') ?? -1;
        // An eq of -1 means there is no sign and 0 means an empty path; both are refused, as is a
        // path without a leading slash.
        if (text is null || eq <= 0 || text[0] != '/') return false;
        path = text[..eq];
        string what = text[(eq + 1)..];
        if (what == "hang") { rule = new FaultRule(FaultKind.Hang, 0); return true; }
        if (what == "cut") { rule = new FaultRule(FaultKind.Cut, 0); return true; }
        // Only 100 to 599 is taken as a status, so "/x=99" and "/x=600" fail.
        if (int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status is >= 100 and <= 599)
        {
            rule = new FaultRule(FaultKind.Status, status);
            return true;
        }
        // On this way out path is already filled in, so callers should use it only after a true
        // result.
        return false;
    }
}
