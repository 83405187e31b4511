namespace Korvantis;

/// <summary>
/// One language file as a scene assigns it to the language manager: a file under the game's assets,
/// read only when the manager picks it, or the XML text itself.
/// </summary>
public sealed class LanguageFile
{
    private readonly string? _text;

    private LanguageFile(string name, string? path, string? text)
    {
        this.name = name;
        this.path = path;
        _text = text;
    }

    /// <summary>What log lines call the file: its path, or the name given with its text.</summary>
    public string name { get; }

    /// <summary>The file on disk, or null for a file given as text.</summary>
    public string? path { get; }

    /// <summary>The folder the shipped language files are copied to beside the executable.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "lang");

    /// <summary>The shipped files in language-number order: 0 fr, 1 en, 2 es, 3 de, 4 pt, 5 ar.</summary>
    public static readonly string[] ShippedNames = ["fr.xml", "en.xml", "es.xml", "de.xml", "pt.xml", "ar.xml"];

    public static LanguageFile FromPath(string path) => new(path, path, null);

    public static LanguageFile FromText(string name, string xml) => new(name, null, xml);

    /// <summary>The shipped language files, a new list each call (a scene may reorder or extend it).</summary>
    public static List<LanguageFile> Shipped()
    {
        var list = new List<LanguageFile>(ShippedNames.Length);
        foreach (var n in ShippedNames) list.Add(FromPath(Path.Combine(AssetsFolder, n)));
        return list;
    }

    /// <summary>
    /// The file's text; throws <see cref="IOException"/> (or an access error) when it cannot be read or
    /// is larger than a language file may be.
    /// </summary>
    public string ReadText()
    {
        if (_text is not null) return _text;
        long length = new FileInfo(path!).Length;
        if (length > LanguageFileReader.MaxCharacters * 4L) // four bytes at most per character in UTF-8
            throw new IOException("it is " + length + " bytes, too large for a language file");
        return File.ReadAllText(path!);
    }

    public override string ToString() => name;
}
