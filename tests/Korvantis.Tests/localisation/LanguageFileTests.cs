using System.Globalization;
using System.Xml.Linq;
using Korvantis.Localisation;

namespace Korvantis.Tests.Localisation;

/// <summary>The shipped language files: format, numbering and a complete, shared set of keys.</summary>
public class LanguageFileTests
{
    private static readonly string LangDir = Path.Combine(AppContext.BaseDirectory, "assets", "lang");

    public static TheoryData<int, string, string> Languages => new()
    {
        { 0, "fr.xml", "Français" },
        { 1, "en.xml", "English" },
        { 2, "es.xml", "Español" },
        { 3, "de.xml", "Deutsch" },
        { 4, "pt.xml", "Português" },
        { 5, "ar.xml", "العربية" },
    };

    private static List<(string Key, string Text)> Entries(XDocument doc)
    {
        var list = new List<(string, string)>();
        foreach (var e in doc.Root!.Elements()) list.Add(((string?)e.Attribute("key") ?? "", e.Value));
        return list;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void File_has_its_number_name_and_every_key_once(int id, string file, string name)
    {
        var doc = XDocument.Load(Path.Combine(LangDir, file));
        Assert.Equal("Language", doc.Root!.Name.LocalName);
        Assert.Equal(id, int.Parse((string)doc.Root.Attribute("ID")!, CultureInfo.InvariantCulture));
        Assert.Equal(name, (string?)doc.Root.Attribute("LANG"));

        var reference = Entries(XDocument.Load(Path.Combine(LangDir, "en.xml")));
        var entries = Entries(doc);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, text) in entries)
        {
            Assert.True(seen.Add(key), $"{file}: key \"{key}\" twice");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{file}: \"{key}\" has no text");
            Assert.Equal(text.Trim(), text);
        }
        var missing = new List<string>();
        foreach (var (key, _) in reference) if (!seen.Contains(key)) missing.Add(key);
        Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(", ", missing)}");
        Assert.Equal(reference.Count, entries.Count);
    }

    [Fact]
    public void English_texts_are_the_keys_themselves()
    {
        // A label's key is its authored English text, so an English label reads the same with or
        // without a language manager.
        foreach (var (key, text) in Entries(XDocument.Load(Path.Combine(LangDir, "en.xml"))))
            Assert.Equal(key, text);
    }

    [Fact]
    public void Every_level_label_has_a_key()
    {
        var keys = new HashSet<string>();
        foreach (var (key, _) in Entries(XDocument.Load(Path.Combine(LangDir, "fr.xml")))) keys.Add(key);
        for (int n = 1; n <= 30; n++) Assert.Contains("LEVEL " + n, keys);
    }

    [Fact]
    public void Arabic_texts_shape_entirely_into_presentation_forms()
    {
        // Every letter must have joined forms the font can draw, and no vowel marks: the text renderer
        // gives every glyph its own advance, so a mark would stand apart from its letter.
        foreach (var (key, text) in Entries(XDocument.Load(Path.Combine(LangDir, "ar.xml"))))
        {
            foreach (char c in ArabicShaper.Fix(text))
            {
                bool baseLetter = c >= '\u0600' && c <= '\u06FF' && c is not ('\u060C' or '\u061F' or '\u061B');
                Assert.False(baseLetter, $"\"{key}\": U+{(int)c:X4} left unshaped");
                Assert.NotEqual(UnicodeCategory.NonSpacingMark, CharUnicodeInfo.GetUnicodeCategory(c));
            }
        }
    }
}
