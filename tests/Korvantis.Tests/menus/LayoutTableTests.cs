using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Raylib;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Menus;

/// <summary>
/// Every menu and race panel at every window size a desktop player is likely to have, in every
/// language, measured with the game's own font: each shown text fits its box (broken at spaces or
/// shrunk, never split or spilling), stays inside the window and runs into no other text and under
/// no button of its panel; no two shown buttons overlap or leave the window, and none lies across
/// the edge of a card.
/// </summary>
public class LayoutTableTests
{
    private static readonly (int W, int H)[] Sizes = { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) };

    [ProcessWide] private static readonly Lazy<(GlyphWidths Regular, GlyphWidths Bold)> Fonts = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return (new GlyphWidths(Path.Combine(folder, "DejaVuSans.ttf")), new GlyphWidths(Path.Combine(folder, "DejaVuSans-Bold.ttf")));
    });

    public static TheoryData<int> Languages() => new() { 0, 1, 2, 3, 4, 5 };

    // what opens each menu panel from the main panel; Esc walks back (its own test checks the way back)
    private static readonly (string Name, string[] Open)[] MenuPanels =
    {
        ("main", []),
        ("settings", ["call main_menu_1.setting_btn_pressed"]),
        ("display", ["call main_menu_1.setting_btn_pressed", "call desktop_menu.open_display_settings"]),
        ("car controls", ["call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel"]),
        ("keys", ["call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel", "call desktop_menu.open_key_settings"]),
        ("car selection", ["call main_menu_1.play_btn_presssed"]),
        ("upgrades", ["call main_menu_1.play_btn_presssed", "call weapon_selection.upgrade_weapon 1"]),
        ("modes", ["call main_menu_1.play_btn_presssed", "press next_pressed"]),
        ("levels", ["call main_menu_1.play_btn_presssed", "press next_pressed", "call main_menu_1.mission_selection 1"]),
        ("coin shop", ["call main_menu_1.nec_open"]),
        ("item store", ["call main_menu_1.store_open"]),
        ("rate us", ["call main_menu_1.show_pop_up"]),
        ("reward", ["call main_menu_1.notification_reward"]),
        ("languages", ["call main_menu_1.language_change"]),
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Menu_panels_hold_at_every_size(int language)
    {
        using var g = MainMenuTests.Menu(f => f.Store.SetInt("language_selected", language));
        g.Host.Ui = new UiInput();
        var faults = new List<string>();
        foreach (var (name, open) in MenuPanels)
        {
            g.RunScript([.. open, "wait 1"]);
            foreach (var (w, h) in Sizes) Check(g.World, $"{name} at {w}x{h} in language {language}", w, h, faults);
            g.World.Input.screenSize = new Vector2(1280, 720);
            // back to the main panel the way a player goes
            for (int i = 0; i < 4 && !(g.Find<main_menu_1>().main_menu_panel!.activeSelf && OnlyMain(g)); i++) g.RunScript("key esc 0.05", "wait 0.3");
            if (name == "languages") g.RunScript("call main_menu_1.language_selection_panel " + language, "wait 0.3");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    private static bool OnlyMain(GameFixture g)
    {
        var m = g.Find<main_menu_1>();
        return !m.setting_menu_panel!.activeSelf && !m.character_Selection!.activeSelf && !m.nec_panel!.activeSelf && !m.store_penel_play!.activeSelf
               && !m.rate_us_panel!.activeSelf && !m.notification_panel!.activeSelf;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Race_panels_hold_at_every_size(int language)
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("language_selected", language);
        using var g = new GameFixture(store: store);
        g.Options.Level = 1;
        // a race started directly has not met the menu's language manager; a player's race has
        new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>();
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8", "wait 1");
        var gui = g.Find<InGameGUI>();
        if (language != 1) Assert.NotEqual("TIME", gui.timerText!.transform.parent!.Find("Caption")!.gameObject.GetComponent<Text>()!.text);
        var faults = new List<string>();
        gui.XP_Panel!.SetActive(true);
        gui.AirTime_Panel!.SetActive(true);
        void All(string name) { foreach (var (w, h) in Sizes) Check(g.World, $"race {name} at {w}x{h} in language {language}", w, h, faults); }
        All("HUD");
        foreach (var panel in new[] { gui.pause_panel, gui.get_A_Life, gui.level_fail_panel, gui.level_success_panel, gui.Nec_Panel })
        {
            panel!.SetActive(true);
            g.Host.RunFrames(60);
            All(panel.name);
            panel.SetActive(false);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    // ------------------------------------------------------------------ the checks

    private sealed class Collector : IUiVisitor
    {
        public readonly List<(Text Text, UiRect Rect)> Texts = new();
        public readonly List<(Image Card, UiRect Rect)> Cards = new();
        public void Visit(Component element, UiRect rect, UiRect clip)
        {
            if (element is Image { type: ImageType.Sliced } card && card.color == UiStyle.Panel) Cards.Add((card, rect));
            // a text scrolled partly out of its area is cut on purpose
            // (symbols alone, such as the title's ">>>" chevrons, are drawing rather than text)
            if (element is Text t && t.text.Any(char.IsLetterOrDigit) && t.color.a > 0.01f && Inside(rect, clip, 1f)) Texts.Add((t, rect));
        }
    }

    private static void Check(GameWorld world, string where, int w, int h, List<string> faults)
    {
        world.Input.screenSize = new Vector2(w, h);
        var window = Canvas.LayoutSize(world.Input.screenSize);
        var canvasRect = new UiRect(0, 0, window.X, window.Y);

        var rects = new List<UiRect>();
        var buttons = new UiInput().Reachable(world, rects).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!Inside(rects[i], canvasRect, 1f)) faults.Add($"{where}: button {NameOf(buttons[i])} {rects[i]} leaves the window");
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(rects[i], rects[j], 1f)) faults.Add($"{where}: buttons {NameOf(buttons[i])} and {NameOf(buttons[j])} overlap");
        }

        var texts = new Collector();
        UiWalker.Walk(world, texts);
        // a button is on a card or clear of it, never half over its edge
        foreach (var (card, cardRect) in texts.Cards)
        {
            if (!OnTop(world, card.gameObject, cardRect.center)) continue;
            for (int i = 0; i < buttons.Count; i++)
                if (Overlap(rects[i], cardRect, 2f) && !Inside(rects[i], cardRect, 2f) && !Inside(cardRect, rects[i], 0f))
                    faults.Add($"{where}: button {NameOf(buttons[i])} lies across the edge of the card {NameOf(card)}");
        }
        var layout = new TextLayout();
        var inks = new List<(string Label, UiRect Ink)>();
        foreach (var (text, rect) in texts.Texts)
        {
            var font = text.fontStyle == FontStyle.Bold ? Fonts.Value.Bold : Fonts.Value.Regular;
            var box = new Vector2(rect.width, rect.height);
            layout.Layout(font, text.text, text.fontSize, box, text.wrap, text.bestFit, text.minFontSize, text.maxFontSize);
            float widest = 0;
            for (int l = 0; l < layout.LineCount; l++) widest = MathF.Max(widest, layout.LineWidth(l));
            float high = layout.LineCount * layout.Size * TextLayout.LineSpacing - (layout.Size * (TextLayout.LineSpacing - 1f));
            int a = (int)text.alignment, ah = a % 3, av = a / 3;
            var ink = new UiRect(rect.x + (rect.width - widest) * ah * 0.5f, rect.y + (rect.height - high) * av * 0.5f, widest, high);
            if (!OnTop(world, text.gameObject, ink.center)) continue;
            string label = $"\"{text.text}\" ({NameOf(text)})";
            if (widest > box.X + 1f || (layout.LineCount > 1 && high > box.Y + 2f))
                faults.Add($"{where}: {label} does not fit its {box.X:0}x{box.Y:0} box even at {layout.Size:0}px");
            if (!Inside(ink, canvasRect, 1f)) faults.Add($"{where}: {label} leaves the window");
            var owner = text.gameObject.GetComponentInParent<Selectable>();
            for (int i = 0; i < buttons.Count; i++)
                // a caption laid wholly on a button (a price on its BUY button) belongs to it
                if (!ReferenceEquals(buttons[i], owner) && Overlap(ink, rects[i], 2f) && !Inside(ink, rects[i], 0f))
                    faults.Add($"{where}: {label} runs under the button {NameOf(buttons[i])}");
            foreach (var (other, otherInk) in inks)
                if (Overlap(ink, otherInk, 2f)) faults.Add($"{where}: {label} runs into {other}");
            inks.Add((label, ink));
        }
    }

    // A text counts unless a screen (a full-window panel or scrim) drawn after its own covers it;
    // smaller things drawn over it (the coin counter over a title) are what the checks look for.
    private static bool OnTop(GameWorld world, GameObject go, Vector2 at)
    {
        var hit = UiWalker.Raycast(world, at);
        if (hit is null) return true;
        var (canvasA, rootA, _) = Root(go);
        var (canvasB, rootB, cover) = Root(hit.gameObject);
        bool later = ReferenceEquals(canvasA, canvasB) ? rootB > rootA : (canvasB?.sortingOrder ?? 0) > (canvasA?.sortingOrder ?? 0);
        if (!later) return true;
        var window = Canvas.LayoutSize(world.Input.screenSize);
        return !(cover.width >= window.X - 1f && cover.height >= window.Y * 0.5f);
    }

    // the panel under the canvas that holds go: its canvas, its place in the drawing order, its rectangle
    private static (Canvas? Canvas, int Index, UiRect Rect) Root(GameObject go)
    {
        var t = go.transform;
        while (t.parent is { } p && p.gameObject.GetComponent<Canvas>() is null) t = p;
        var canvas = t.parent?.gameObject.GetComponent<Canvas>();
        var rect = t.gameObject.GetComponent<RectTransform>()?.canvasRect ?? default;
        return (canvas, t.parent is { } parent ? parent.children.ToList().IndexOf(t) : 0, rect);
    }

    private static bool Inside(UiRect a, UiRect b, float slack)
        => a.x >= b.x - slack && a.y >= b.y - slack && a.xMax <= b.xMax + slack && a.yMax <= b.yMax + slack;

    private static bool Overlap(UiRect a, UiRect b, float slack)
        => a.x < b.xMax - slack && b.x < a.xMax - slack && a.y < b.yMax - slack && b.y < a.yMax - slack;

    private static string NameOf(Component c)
    {
        var parts = new List<string>();
        for (var t = c.transform; t is not null && parts.Count < 4; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }
}
