namespace Korvantis;

/// <summary>
/// The promotion servers' link-list text: entries separated by commas or line feeds, empty entries
/// dropped, nothing trimmed (a carriage return stays part of its entry).
/// </summary>
public static class LinkLists
{
    private static readonly char[] ListSeparators = [',', '\n'];
    private static readonly char[] CountrySeparators = [',', ':', '"'];

    /// <summary>Entries split at commas and line feeds (the lists the slots are filled from).</summary>
    public static string[] Entries(string text) => text.Split(ListSeparators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Entries split at commas only (the top-new-games reading of the interstitial list).</summary>
    public static string[] CommaEntries(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The country name cut from a geo-IP answer: the fifth piece after splitting at commas, colons and
    /// double quotes; null when the answer has fewer pieces.
    /// </summary>
    public static string? CountryOf(string answer)
    {
        var pieces = answer.Split(CountrySeparators, StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 4 ? pieces[4] : null;
    }

    /// <summary>The package a store link names: the piece after the first "=" (empty pieces dropped); null when it has none.</summary>
    public static string? PackageOf(string? link)
    {
        if (link is null) return null;
        var pieces = link.Split('=', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 1 ? pieces[1] : null;
    }

    /// <summary>Whether a downloaded link may be advertised: it must not name this very game.</summary>
    public static bool IsSiblingGame(string? link) => PackageOf(link) != Korvantis.Engine.Application.identifier;
}
