/*
 * Runs the translation manager and its label component in small scenes built in code, and checks
 * the texts, dictionaries and warnings that result. Menu stores the language number, registers a
 * scene made by MenuScene and loads it; the tests then read the label, GetText, Translate or the
 * log history. To switch language later, a test first writes language_selected and then calls
 * language_has_been_changed on the manager. The saved number selects a file by its position in
 * languageFiles, so files built with Xml sit at the index equal to their ID.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Localisation;

namespace Korvantis.Tests.Localisation;

public class LanguageManagerTests
{
    private const string Play = "PLAY";

    // A scene with a manager on its own object and a panel with one translated label, as the menu places them.
    private static void MenuScene(GameWorld world, List<LanguageFile?>? files = null)
    {
        // The manager is set up before the label, so one is already there when the translating
        // component is added. With files null it keeps its own list, which is how the shipped
        // files get tested.
        var managerObj = new GameObject("Language_Changer_Manager", world);
        var manager = managerObj.AddComponent<Language_Changer_Manager>();
        if (files is not null) manager.languageFiles = files;
        var panel = new GameObject("main_menu_panel", world);
        var label = new GameObject("play_text", world);
        label.transform.SetParent(panel.transform);
        // The text has to be set before the translating component is added, because the authored
        // text is what serves as the lookup key.
        label.AddComponent<Text>().text = Play;
        label.AddComponent<Langauge_Changer_UI_Text>();
    }

    private static GameFixture Menu(bool dev = false, int? language = null, List<LanguageFile?>? files = null)
    {
        var g = new GameFixture(dev);
        // The number must be stored before the scene loads: callers read the translated label as
        // soon as Menu returns, without running a frame. A null language leaves the preference
        // unset.
        if (language is int l) PlayerPrefs.SetInt("language_selected", l);
        g.World.Scenes.Register("menu", w => MenuScene(w, files));
        g.World.Scenes.Load("menu");
        return g;
    }

    /// <summary>
    /// Searches again on each call, so after a reload it returns the new scene's label and not a
    /// reference held from the old one.
    /// </summary>
    private static Text Label() => GameObject.Find("play_text")!.GetComponent<Text>()!;

    /// <summary>
    /// The id goes into both the ID attribute and the file name, so 4 gives test4.xml. The body is
    /// inserted unescaped and must itself be well-formed XML.
    /// </summary>
    private static LanguageFile Xml(int id, string body, string lang = "Test")
        => LanguageFile.FromText("test" + id + ".xml", $"<Language ID=\"{id}\" LANG=\"{lang}\">{body}</Language>");

    [Theory]
    [InlineData(0, "JOUER")]
    [InlineData(1, "PLAY")]
    [InlineData(2, "JUGAR")]
    [InlineData(3, "SPIELEN")]
    [InlineData(4, "JOGAR")]
    // alef iso, lam ini, ain med, beh fin, drawn left to right
    [InlineData(5, "\uFE90\uFECC\uFEDF\uFE8D")]
    public void Saved_language_picks_the_shipped_file(int language, string expected)
    {
        using var g = Menu(language: language);
        Assert.Equal(expected, Label().text);
        Assert.Equal(expected, Language_Changer_Manager.Instance!.GetText(Play));
        // One entry shows that only the selected language's name is held, though the list offers
        // several files.
        Assert.Single(Language_Changer_Manager.Instance.lang_dictionary);
        Assert.Equal(0, g.World.LogHistory.Count(LogLevel.Warning, "language"));
    }

    [Fact]
    public void Only_language_5_is_shaped()
    {
        // The same Arabic entry in files 4, 5 and 6: only number 5 goes through the shaper.
        const string logical = "\u0627\u0644\u0645\u0631\u062D\u0644\u0629 7"; // level 7
        var files = new List<LanguageFile?>();
        // IDs 0 to 6 land at indexes 0 to 6, so no file is rejected for a number that differs from
        // its position.
        for (int id = 0; id <= 6; id++) files.Add(Xml(id, $"<Text key=\"LEVEL 7\">{logical}</Text>"));
        using var g = Menu(language: 4, files: files);
        var m = Language_Changer_Manager.Instance!;
        Assert.Equal(logical, m.GetText("LEVEL 7"));

        PlayerPrefs.SetInt("language_selected", 5);
        m.language_has_been_changed();
        // the number stays readable on the left of the joined word
        Assert.Equal("7 " + ArabicShaper.Fix("\u0627\u0644\u0645\u0631\u062D\u0644\u0629"), m.GetText("LEVEL 7"));
        // The expectation above comes from the shaper itself; this one names a literal glyph, so a
        // shaper that returned its input unchanged would fail here.
        Assert.StartsWith("7 \uFE94", m.GetText("LEVEL 7")); // teh marbuta final, the word's last letter

        // Number 6 checks the other side of 5: together with 4 it rules out a condition such as "5
        // and above".
        PlayerPrefs.SetInt("language_selected", 6);
        m.language_has_been_changed();
        Assert.Equal(logical, m.GetText("LEVEL 7"));
    }

    [Theory]
    [InlineData(false, "NOT A KEY")]
    [InlineData(true, "Undefined")]
    public void Unknown_keys_show_the_key_on_devices_and_Undefined_in_development(bool dev, string expected)
    {
        // German is loaded in both builds, and PLAY still gives SPIELEN, so the fallback applies
        // to the unknown key alone. The static Translate must fall back the same way as GetText.
        using var g = Menu(dev, language: 3);
        Assert.Equal(expected, Language_Changer_Manager.Instance!.GetText("NOT A KEY"));
        Assert.Equal("SPIELEN", Language_Changer_Manager.Instance.GetText(Play));
        Assert.Equal(expected, Language_Changer_Manager.Translate("NOT A KEY"));
    }

    [Fact]
    public void Returning_to_the_scene_keeps_the_first_manager_and_destroys_the_copy()
    {
        using var g = Menu(language: 2);
        var first = Language_Changer_Manager.Instance!;
        g.Host.RunFrames(1);

        PlayerPrefs.SetInt("language_selected", 3);
        first.language_has_been_changed();
        g.World.Scenes.Load("menu");
        // the copy goes at the end of its creation frame; until then the first one answers
        Assert.Same(first, Language_Changer_Manager.Instance);
        Assert.Equal("SPIELEN", Label().text);
        g.Host.RunFrames(1);

        // Counted only after the extra frame, since right after the load the copy may still exist
        // beside the first manager.
        var alive = EngineObject.FindObjectsOfType<Language_Changer_Manager>();
        Assert.Single(alive);
        Assert.Same(first, alive[0]);
        Assert.True(first.gameObject.keepAcrossLoads);
        Assert.Equal("SPIELEN", Label().text);
    }

    [Fact]
    public void A_manager_placed_under_a_panel_leaves_the_panel_to_its_scene()
    {
        using var g = new GameFixture();
        g.World.Scenes.Register("menu", w =>
        {
            var canvas = new GameObject("Canvas", w);
            var m = new GameObject("lang", w);
            m.transform.SetParent(canvas.transform);
            m.AddComponent<Language_Changer_Manager>();
        });
        // This scene is empty, so whatever is found after loading it was carried over from the
        // menu: the manager must survive although its parent Canvas does not.
        g.World.Scenes.Register("other", _ => { });
        g.World.Scenes.Load("menu");
        g.World.Scenes.Load("other");
        Assert.NotNull(Language_Changer_Manager.Instance);
        Assert.Null(GameObject.Find("Canvas"));
    }

    [Fact]
    public void A_panel_shows_a_new_language_the_next_time_it_is_enabled()
    {
        using var g = Menu(language: 0);
        var panel = GameObject.Find("main_menu_panel")!;
        // This label is a root object outside the panel, so switching the panel off and on does
        // not enable it again.
        var other = new GameObject("settings_text");
        other.AddComponent<Text>().text = "SETTINGS";
        other.AddComponent<Langauge_Changer_UI_Text>();
        Assert.Equal("JOUER", Label().text);
        Assert.Equal("PARAMÈTRES", other.GetComponent<Text>()!.text);

        PlayerPrefs.SetInt("language_selected", 4);
        Language_Changer_Manager.Instance!.language_has_been_changed();
        // Changing the language does not push new texts to labels already showing; the French word
        // stays until the label is next enabled.
        Assert.Equal("JOUER", Label().text);

        // The panel is already active, so it has to go inactive first for its label to be enabled
        // again.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("JOGAR", Label().text);
        // a label that stayed enabled keeps the old language until it is enabled again
        Assert.Equal("PARAMÈTRES", other.GetComponent<Text>()!.text);
        // and the key is the authored text, not whatever was shown last
        Assert.Equal(Play, Label().gameObject.GetComponent<Langauge_Changer_UI_Text>()!.temp);
    }

    [Fact]
    public void Without_a_manager_labels_keep_their_authored_text()
    {
        // No scene is loaded, so there is no manager for the label to ask; both the component and
        // the static Translate must cope with that and leave the key as it is.
        using var g = new GameFixture();
        var label = new GameObject("label");
        label.AddComponent<Text>().text = Play;
        label.AddComponent<Langauge_Changer_UI_Text>();
        Assert.Equal(Play, label.GetComponent<Text>()!.text);
        Assert.Equal(Play, Language_Changer_Manager.Translate(Play));
    }

    /// <summary>
    /// Each row pairs a file's text with a fragment the log must contain. The file is used at
    /// position 1, so the row with ID 3 is well formed but rejected for its number. In the last row
    /// the x characters alone reach MaxCharacters, and the tags around them push the text over the
    /// limit.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "<Language ID=\"1\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Text>", "damaged" },
        { "<Language ID=\"1\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Txet></Language>", "damaged" },
        { "", "damaged" },
        { "<Lang ID=\"1\"><Text key=\"PLAY\">PLAY</Text></Lang>", "damaged" },
        { "<Language ID=\"one\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Text></Language>", "damaged" },
        { "<!DOCTYPE Language [<!ENTITY a \"PLAY\">]><Language ID=\"1\"><Text key=\"PLAY\">&a;</Text></Language>", "damaged" },
        { "<Language ID=\"3\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Text></Language>", "never used" },
        // a hundred thousand nested elements took seconds as a tree, a million a quarter of an hour
        { "<Language ID=\"1\"><Text key=\"PLAY\">" + string.Concat(Enumerable.Repeat("<b>", 100_000)) + "PLAY"
          + string.Concat(Enumerable.Repeat("</b>", 100_000)) + "</Text></Language>", "nested deeper than 32" },
        { "<Language ID=\"1\"><Text key=\"PLAY\">" + new string('x', LanguageFileReader.MaxCharacters) + "</Text></Language>", "more than 1048576" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_once_and_the_menu_goes_on(string xml, string reported)
    {
        // The sound French file at index 0 gives the test something to switch to after the file at
        // index 1 has failed.
        var files = new List<LanguageFile?> { Xml(0, "<Text key=\"PLAY\">JOUER</Text>"), LanguageFile.FromText("en.xml", xml) };
        using var g = Menu(language: 1, files: files);
        // Exactly one warning is expected for the file, even though a label has also asked for a
        // text by then.
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, "language file en.xml"));
        Assert.Contains(reported, g.World.LogHistory.Text);
        // the label shows its key, and the menu keeps running and can switch language
        Assert.Equal(Play, Label().text);
        g.Host.RunFrames(3);
        PlayerPrefs.SetInt("language_selected", 0);
        Language_Changer_Manager.Instance!.language_has_been_changed();
        Assert.Equal("JOUER", Language_Changer_Manager.Instance.GetText(Play));
    }

    [Fact]
    public void A_damaged_file_shows_Undefined_in_a_development_build()
    {
        // The text breaks off inside the start tag, so nothing can be read. Unlike in the device
        // build, the lookup then yields Undefined and not the key.
        var files = new List<LanguageFile?> { LanguageFile.FromText("fr.xml", "<Language ID=\"0\"") };
        using var g = Menu(dev: true, language: 0, files: files);
        Assert.Equal("Undefined", Label().text);
    }

    [Theory]
    [InlineData(1)] // listed but missing on disk
    [InlineData(2)] // not assigned
    [InlineData(7)] // no file at that position
    public void A_missing_file_is_reported_once_and_keys_are_shown(int language)
    {
        // Index 0 is usable, 1 points to a file that does not exist, 2 is null, and 7 lies beyond
        // the three entries. None of the failing cases may fall back to the French text at index
        // 0.
        var files = new List<LanguageFile?>
        {
            Xml(0, "<Text key=\"PLAY\">JOUER</Text>"),
            LanguageFile.FromPath(Path.Combine(LanguageFile.AssetsFolder, "no_such_language.xml")),
            null,
        };
        using var g = Menu(language: language, files: files);
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, "language"));
        Assert.Equal(Play, Label().text);
        Assert.Empty(Language_Changer_Manager.Instance!.key_text_dictionary);
    }

    [Fact]
    public void A_repeated_key_stops_the_load_there()
    {
        // Reading ends at the second PLAY: JOUER and RETOUR are kept, ENCORE does not replace
        // JOUER, and NEXT is never reached, so looking it up returns the key instead of SUIVANT.
        var files = new List<LanguageFile?>
        {
            Xml(0, "<Text key=\"PLAY\">JOUER</Text><Text key=\"BACK\">RETOUR</Text><Text key=\"PLAY\">ENCORE</Text>"
                   + "<Text key=\"NEXT\">SUIVANT</Text><Text>sans clé</Text>"),
        };
        using var g = Menu(language: 0, files: files);
        var m = Language_Changer_Manager.Instance!;
        Assert.Equal("JOUER", m.GetText(Play));
        Assert.Equal("RETOUR", m.GetText("BACK"));
        Assert.Equal("NEXT", m.GetText("NEXT"));
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, "twice"));
    }

    [Fact]
    public void Entries_are_read_whatever_their_element_name()
    {
        // The elements are called a and b, yet both entries load, so the key attribute is what
        // counts. The LANG attribute supplies the name in lang_dictionary.
        var files = new List<LanguageFile?> { Xml(0, "<a key=\"PLAY\">JOUER</a><b key=\"BACK\">RETOUR</b>", "Français") };
        using var g = Menu(language: 0, files: files);
        var m = Language_Changer_Manager.Instance!;
        Assert.Equal("RETOUR", m.GetText("BACK"));
        Assert.Equal("Français", m.lang_dictionary[0]);
    }

    [Fact]
    public void The_runner_can_ask_the_manager_for_a_text()
    {
        using var g = Menu(language: 3);
        // The script line calls GetText by class and method name, and the printed result is
        // trimmed before it is compared.
        var output = g.RunScript("print Language_Changer_Manager.GetText \"PLAY\"");
        Assert.Equal("SPIELEN", output.Trim());
    }

    [Fact]
    public void A_race_started_straight_from_the_command_line_comes_up_in_the_saved_language()
    {
        using var g = new GameFixture();
        // The preference goes in before Start, because the race's labels are translated as they
        // come up. The test loads no menu itself, so the German caption shows that this route has
        // translation too.
        PlayerPrefs.SetInt("language_selected", 3);
        g.Options.Level = 1;
        g.Start();
        g.RunScript("frames 2");
        var caption = GameObject.Find("Timer")!.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("ZEIT", caption.text);
    }
}
