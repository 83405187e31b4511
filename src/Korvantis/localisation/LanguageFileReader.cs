using System.Text;
using System.Xml;

namespace Korvantis;

/// <summary>What a language file holds: its root's name, "ID" and "LANG", and its entries in order.</summary>
public sealed class LanguageFileContent
{
    public string RootName = "";
    public string? Id;
    public string? Lang;
    /// <summary>Each child element of the root: its "key" (null when it has none) and its text.</summary>
    public readonly List<(string? Key, string Text)> Entries = new();
}

/// <summary>
/// Reads a language file in one pass with a streaming reader, checking its size and depth as it goes,
/// so no document tree is built and a hostile file costs time in proportion to its length. An entry's
/// text is all the text inside it, as <c>XElement.Value</c> would give it.
/// </summary>
public static class LanguageFileReader
{
    /// <summary>Largest language file, in characters (and in bytes on disk).</summary>
    public const int MaxCharacters = 1024 * 1024;

    /// <summary>Deepest element nesting: the root is 0, its entries 1.</summary>
    public const int MaxDepth = 32;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The whole file's content; throws <see cref="XmlException"/> for a damaged or oversized one.</summary>
    public static LanguageFileContent Read(string text)
    {
        if (text.Length > MaxCharacters)
            throw new XmlException("the file has " + text.Length + " characters, more than " + MaxCharacters);
        var content = new LanguageFileContent();
        using var reader = XmlReader.Create(new StringReader(text.TrimStart('\uFEFF')), Settings);
        if (reader.MoveToContent() != XmlNodeType.Element) throw new XmlException("Root element is missing.");
        content.RootName = reader.LocalName;
        content.Id = reader.GetAttribute("ID");
        content.Lang = reader.GetAttribute("LANG");
        if (reader.IsEmptyElement)
        {
            while (reader.Read()) { } // whatever follows the root must still be well formed
            return content;
        }

        var entryText = new StringBuilder();
        string? key = null;
        bool inEntry = false;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element && reader.Depth > MaxDepth)
                throw new XmlException("elements are nested deeper than " + MaxDepth + " levels", null, LineOf(reader), 0);
            switch (reader.NodeType)
            {
                case XmlNodeType.Element when reader.Depth == 1:
                    key = reader.GetAttribute("key");
                    entryText.Clear();
                    if (reader.IsEmptyElement) content.Entries.Add((key, ""));
                    else inEntry = true;
                    break;
                case XmlNodeType.EndElement when reader.Depth == 1:
                    content.Entries.Add((key, entryText.ToString()));
                    inEntry = false;
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace when inEntry:
                    entryText.Append(reader.Value);
                    break;
            }
        }
        return content;
    }

    private static int LineOf(XmlReader r) => r is IXmlLineInfo info ? info.LineNumber : 0;
}
