using System.Globalization;
using System.Xml;
using Korvantis.Engine;
using Korvantis.Localisation;

namespace Korvantis;

/// <summary>
/// The language manager. The first one created lives for the whole run and is the one labels ask;
/// a later copy (the menu scene being loaded again) destroys its own object at once. It loads the
/// language file whose position in <see cref="languageFiles"/> is the saved "language_selected".
/// </summary>
/// <remarks>
/// Put it on an object of its own, created before the scene's labels: the copy destroys its whole
/// object, and labels only translate when a manager exists as they are enabled.
/// A damaged, missing or mismatched file is reported with one log line and leaves the tables empty
/// (or, for a repeated key, loaded up to that entry); lookups then fall back to the key itself
/// ("Undefined" in a development build). Nothing here throws.
/// </remarks>
public sealed class Language_Changer_Manager : Component
{
    /// <summary>The language whose texts are shaped for right-to-left display.</summary>
    public const int ArabicLanguage = 5;

    /// <summary>
    /// English: the language a first start of the menu writes. A player who was never asked (no
    /// network, so the country rule skips the question) reads it too, not whichever file is first.
    /// </summary>
    public const int UnchosenLanguage = 1;

    /// <summary>Language files in language-number order; the shipped six unless the scene sets others.</summary>
    public List<LanguageFile?> languageFiles = [.. LanguageFile.Shipped()];

    /// <summary>The language number last read from "language_selected".</summary>
    public int Current_Language_Number;

    /// <summary>After a load: exactly the loaded file's ID and name.</summary>
    public readonly Dictionary<int, string> lang_dictionary = new();

    public readonly Dictionary<string, string> key_text_dictionary = new(StringComparer.Ordinal);

    // Arabic texts shaped once per load rather than on every lookup.
    private readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);

    public static bool objCreated { get => Shared.objCreated; set => Shared.objCreated = value; }
    internal static Language_Changer_Manager? instance { get => Shared.instance; set => Shared.instance = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool objCreated;
        public Language_Changer_Manager? instance;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    /// <summary>The manager labels use, or null when none is alive in the running world.</summary>
    public static Language_Changer_Manager? Instance
    {
        get
        {
            var m = instance;
            return IsAlive(m) && m!.world == GameWorld.Current ? m : null;
        }
    }

    /// <summary>
    /// The text for <paramref name="key"/> through the live manager, or the key itself when there is
    /// none: for texts that code writes into labels.
    /// </summary>
    public static string Translate(string key) => Instance is { } m ? m.GetText(key) : key;

    protected override void Awake()
    {
        if (objCreated)
        {
            Destroy(gameObject);
            return;
        }
        objCreated = true;
        instance = this;
        // Only a root can outlive its scene; keeping the parent would keep the whole panel around it.
        if (transform.parent is not null) transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
        language_has_been_changed();
    }

    /// <summary>Reloads the tables from the file of the saved language. Labels already shown keep their text.</summary>
    public void language_has_been_changed()
    {
        Current_Language_Number = PlayerPrefs.GetInt(SavedKeys.Language, UnchosenLanguage);
        key_text_dictionary.Clear();
        lang_dictionary.Clear();
        _shaped.Clear();

        if (Current_Language_Number >= 0 && Current_Language_Number < languageFiles.Count)
        {
            Load(languageFiles[Current_Language_Number], Current_Language_Number);
            return;
        }
        Log.Warning("no language file for language " + Current_Language_Number + " (" + languageFiles.Count
                    + " files); labels show their keys");
    }

    /// <summary>The text for <paramref name="key"/> in the saved language, shaped for display in Arabic.</summary>
    public string GetText(string key)
    {
        Current_Language_Number = PlayerPrefs.GetInt(SavedKeys.Language, UnchosenLanguage);
        if (key is not null && lang_dictionary.ContainsKey(Current_Language_Number)
                            && key_text_dictionary.TryGetValue(key, out var text))
        {
            if (Current_Language_Number != ArabicLanguage) return text;
            if (!_shaped.TryGetValue(key, out var shaped))
            {
                shaped = ArabicShaper.Fix(text);
                _shaped[key] = shaped;
            }
            return shaped;
        }
        bool showUndefined = world.IsDevelopmentBuild || world.PlatformName == "WindowsEditor";
        return showUndefined ? "Undefined" : key ?? string.Empty;
    }

    private void Load(LanguageFile? file, int position)
    {
        if (file is null)
        {
            Log.Warning("language file " + position + " is not assigned; labels show their keys");
            return;
        }

        LanguageFileContent content;
        try
        {
            content = LanguageFileReader.Read(file.ReadText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("language file " + file + " could not be read (" + e.Message + "); labels show their keys");
            return;
        }
        catch (XmlException e)
        {
            Log.Warning("language file " + file + " is damaged (" + e.Message + "); labels show their keys");
            return;
        }

        if (content.RootName != "Language"
            || !int.TryParse(content.Id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            Log.Warning("language file " + file + " is damaged (no <Language> root with a numeric ID); labels show their keys");
            return;
        }

        lang_dictionary[id] = content.Lang ?? string.Empty;
        if (id != position)
            Log.Warning("language file " + file + " has ID " + id + " but stands at position " + position
                        + "; its texts are never used");

        int unkeyed = 0;
        foreach (var (key, text) in content.Entries)
        {
            if (key is null)
            {
                unkeyed++;
                continue;
            }
            if (!key_text_dictionary.TryAdd(key, text))
            {
                Log.Warning("language file " + file + " has the key \"" + key + "\" twice; entries from the second on are not loaded");
                break;
            }
        }
        if (unkeyed > 0) Log.Warning("language file " + file + ": " + unkeyed + " entries without a key were skipped");
    }
}
