/*
 * Checks the level lists, the item store and the coin shop, partly through the real menu and
 * partly on small objects built by hand. RampLevels opens the ramp mode list for a given unlock
 * count, and MarkerGap measures how far a level still is from the list's marker. The tests of
 * scrolling count frames, so the number of frames run before a check matters. The shop tests
 * compare saved coins and item counts before and after a press, and which panel is left open.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using static Korvantis.Tests.Menus.MainMenuTests;

namespace Korvantis.Tests.Menus;

public class LevelsAndShopsTests
{
    /// <summary>
    /// Runs no frame after the last press, so callers see the glide from its beginning. The fixture
    /// is handed over open, and the caller must dispose of it.
    /// </summary>
    private static (GameFixture g, LevelSelectionScroll scroll, level_selection_locking locks) RampLevels(int unlocked)
    {
        var g = Menu(f => f.Store.SetInt("levels_rampmode_unlocked", unlocked));
        g.RunScript("press play_btn_presssed", "frames 1", "press next_pressed", "press mission_selection 2");
        var panel = Controller(g).ramp_level_selection_panel!;
        return (g, panel.GetComponent<LevelSelectionScroll>()!, panel.GetComponent<level_selection_locking>()!);
    }

    /// <summary>
    /// Gives the signed horizontal distance from the marker to a level's centre; positive means the
    /// level is still to the right.
    /// </summary>
    private static float MarkerGap(LevelSelectionScroll s, level_selection_locking locks, int level)
    {
        var area = s.panel!.transform.parent!.gameObject.GetComponent<ScrollRect>()!;
        var view = area.GetComponent<RectTransform>()!.canvasRect;
        var content = area.content!.RectIn(view);
        // Turns the laid-out position into the scrolled one. With content 1000 wide in a view of
        // 400, starting at the same x, a scroll position of 0.5 gives a shift of -(600 * 0.5) =
        // -300. Max keeps content narrower than the view from shifting the wrong way.
        float shift = (view.x - content.x) - MathF.Max(0, content.width - view.width) * area.normalizedPosition.X;
        float entry = locks.unlocked_levels[level]!.GetComponent<RectTransform>()!.canvasRect.center.X + shift;
        return entry - s.Com1!.GetComponent<RectTransform>()!.canvasRect.center.X;
    }

    [Fact]
    public void Ramp_mode_with_5_unlocked_shows_1_to_5_open_and_scrolls_level_5_to_the_marker_in_20_frames()
    {
        var (g, scroll, locks) = RampLevels(5);
        using var _ = g;
        for (int i = 1; i <= 30; i++)
        {
            Assert.Equal(i <= 5, locks.unlocked_levels[i]!.activeSelf);
            Assert.Equal(i > 5, locks.locked_levels[i]!.activeSelf);
        }
        g.Host.RunFrames(2);
        // start stays true while the list glides. It must still be set after 2 frames and be
        // cleared by frame 24.
        Assert.True(scroll.start);
        g.Host.RunFrames(22);
        Assert.False(scroll.start);
        Assert.InRange(MarkerGap(scroll, locks, 5), -1f, 1f);
    }

    [Fact]
    public void Level_10_moves_further_and_a_drag_stops_the_scroll_where_it_is()
    {
        var (g, scroll, locks) = RampLevels(20);
        using var _ = g;
        // Six frames stop the list in mid-glide. The range check proves that it has left 0 and not
        // reached the end, without which the drag would have nothing to interrupt.
        g.Host.RunFrames(6);
        var area = scroll.panel!.transform.parent!.gameObject.GetComponent<ScrollRect>()!;
        area.BeginDrag();
        float at = area.normalizedPosition.X;
        Assert.InRange(at, 0.01f, 0.99f);
        g.Host.RunFrames(30);
        // Thirty more frames are longer than the whole glide to level 5 takes above, so an
        // unchanged position means the scroll has ended. The remaining gap shows that it ended
        // short of level 20.
        Assert.Equal(at, area.normalizedPosition.X);
        Assert.True(MathF.Abs(MarkerGap(scroll, locks, 20)) > 5f);
        // leaving the panel puts the list back
        g.RunScript("press back_of_level_selection_pressed", "expect main_menu_1.adv_panel = true");
        Assert.Equal(0f, area.normalizedPosition.X);
    }

    [Fact]
    public void An_unlock_count_above_30_targets_level_1()
    {
        // The list has 30 levels, so 31 is the first count past its end; the target becomes 1 and
        // not 30.
        var (g, scroll, _) = RampLevels(31);
        using var __ = g;
        g.Host.RunFrames(30);
        Assert.Equal(1, scroll.UnLocked_Level);
    }

    [Fact]
    public void A_level_label_becomes_its_translated_level_key()
    {
        var (g, _, locks) = RampLevels(5);
        using var __ = g;
        var label = locks.unlocked_levels[7]!.transform.Find("caption");
        // locked entries are not enabled yet; open one by redrawing the locks with more levels
        g.Store.SetInt("levels_rampmode_unlocked", 30);
        // Refresh reads the saved count again and opens level 7, which was locked at 5. The
        // expected text comes from the language manager, so the check does not depend on the
        // wording.
        locks.Refresh();
        Assert.Equal(Language_Changer_Manager.Instance!.GetText("LEVEL 7"), label!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_pager_shows_one_level_and_wraps()
    {
        using var g = Menu(f => f.Store.SetInt("levels_unlocked", 30));
        // One slot more than there are levels, so that the index is the level number; slot 0 stays
        // null.
        var pages = new GameObject?[31];
        var holder = new GameObject("pager", g.World);
        // The holder stays inactive until level_panel is filled, so the pager starts with its
        // pages in place. It then opens on page 30, the saved unlock count, which puts it right at
        // the wrap.
        holder.SetActive(false);
        for (int i = 1; i <= 30; i++)
        {
            pages[i] = new GameObject("page" + i, g.World);
            pages[i]!.transform.SetParent(holder.transform);
        }
        var pager = holder.AddComponent<level_selection_controller>();
        pager.level_panel = pages;
        holder.SetActive(true);
        Assert.True(pages[30]!.activeSelf);
        pager.next_btn_pressed();
        Assert.Equal(1, pager.count);
        Assert.True(pages[1]!.activeSelf);
        Assert.False(pages[30]!.activeSelf);
        pager.prev_btn_pressed();
        Assert.Equal(30, pager.count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void An_item_pack_costing_exactly_the_coins_leaves_0(int extra, bool bought)
    {
        var (item, _, items, price) = MenuPrices.ItemPacks[0];
        // Guards the rest of the test, which presses and counts medic packs by name, against a
        // change in the order of the price table.
        Assert.Equal("medic", item);
        using var g = Menu(f => f.Store.SetInt("total_coins", price + extra));
        g.RunScript("press store_open_header", "frames 1");
        int before = g.Store.GetInt("medic_pack_count");
        g.RunScript("press buy_medic_pack");
        var store = Controller(g).store_penel_play!;
        if (bought)
        {
            Assert.Equal(0, g.Store.GetInt("total_coins"));
            Assert.Equal(before + items, g.Store.GetInt("medic_pack_count"));
            Assert.True(store.activeSelf);
        }
        else
        {
            // With extra at -1 this is the starting balance, so nothing was taken. The coin shop
            // replaces the store and remembers it as the panel to return to.
            Assert.Equal(price - 1, g.Store.GetInt("total_coins"));
            Assert.Equal(before, g.Store.GetInt("medic_pack_count"));
            Assert.False(store.activeSelf);
            Assert.True(Controller(g).nec_panel!.activeSelf);
            Assert.Same(store, Controller(g).nec_panel!.GetComponent<nec_selection>()!.prev_panel);
        }
    }

    [Fact]
    public void The_coin_shop_returns_to_the_panel_it_was_opened_over_and_brings_the_car_back()
    {
        using var g = Menu();
        g.RunScript("press play_btn_presssed", "frames 1");
        var ws = g.Find<weapon_selection>();
        g.RunScript("press nec_open", "frames 1");
        Assert.False(ws.gameObject.activeSelf);
        // The car is an object apart from the selection panel, so it has to be hidden and brought
        // back separately.
        Assert.False(ws.cars_obj_script!.characters[1]!.activeSelf);
        var shop = Controller(g).nec_panel!.GetComponent<nec_selection>()!;
        Assert.Same(ws.gameObject, shop.prev_panel);
        // The field groups thousands with commas in any culture, so 12500 would read 12,500.
        Assert.Equal(MenuPrices.CoinPackAmount[0].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.pack_coins_text_fields[0]!.text);
        Assert.Equal(MenuPrices.CoinPackPrice[4], shop.pack_price_text_fields[4]!.text);
        g.RunScript("press ok_pressed", "frames 1");
        Assert.True(ws.gameObject.activeSelf);
        Assert.True(ws.cars_obj_script.characters[1]!.activeSelf);
    }

    [Fact]
    public void The_coin_shop_sends_its_requests_with_itself_as_callback_and_hides_bought_unlocks()
    {
        // A saved 1 marks the car unlock as bought and hides its button. The level unlock has no
        // such mark, so its button stays.
        using var g = Menu(f => f.Store.SetInt("unlock_cars_btn", 1));
        var ads = GameObject.FindWithTag("ads_obj")!; // made at the start of the run, as after start-up
        // Has to be in place before the shop opens, so that it hears the requests from the start.
        var rec = ads.AddComponent<PurchaseRecorder>();
        g.RunScript("press nec_open", "frames 1");
        var shop = Controller(g).nec_panel!.GetComponent<nec_selection>()!;
        Assert.False(shop.unlock_cars_btn!.activeSelf);
        Assert.True(shop.unlocked_levels_btn!.activeSelf);
        Assert.Equal(0, g.Store.GetInt("unlocked_levels_btn"));
        g.RunScript("press buy_coins_pack_one", "press unlock_levels");
        Assert.Same(shop.gameObject, rec.callback);
        // Requests for coin values are left out, so their number and timing are free, while the
        // two purchases must arrive once each and in order.
        Assert.Equal(new[] { "buy_cash_pack_1", "buy_unlock_levels" }, rec.Messages.Where(m => m != "get_values_of_coins").ToArray());
        Assert.Contains("pack one", g.World.LogHistory.Text);
        shop.turn_off_levels_btn();
        Assert.False(shop.unlocked_levels_btn.activeSelf);
    }

    [Fact]
    public void The_race_item_controller_consumes_what_it_holds_and_nothing_without_a_player()
    {
        using var g = new GameFixture();
        g.Store.SetInt("air_strike_count", 1);
        g.Store.SetInt("medic_pack_count", 2);
        g.Store.SetInt("grenade_count", 0);
        var items = new GameObject("items", g.World).AddComponent<store_item_controller>();
        g.Host.RunFrames(2);
        items.use_medic_kit();
        // With no player in the world the medic kit is refused and both packs remain. The air
        // strike needs no player: the first call uses the one held, and the second leaves 0 rather
        // than going to -1.
        Assert.Equal(2, g.Store.GetInt("medic_pack_count"));
        items.bombard_enemies();
        items.bombard_enemies();
        Assert.Equal(0, g.Store.GetInt("air_strike_count"));
        items.consume_grenade();
        Assert.Equal(0, g.Store.GetInt("grenade_count"));
        Assert.Equal(0, items.rocket_count);
    }

    [Fact]
    public void The_older_scroll_glides_until_the_target_level_touches_the_marker()
    {
        using var g = new GameFixture();
        g.Store.SetInt("levels_unlocked", 8);
        // The entries carry rigid bodies, which gravity would otherwise pull out of the row.
        Physics2D.gravity = System.Numerics.Vector2.Zero;
        // Filled in by the scene builder, so it is null until the scene has been loaded.
        levelSelection_Scroll? scroll = null;
        g.World.Scenes.Register("old list", w =>
        {
            var canvas = Ui.Canvas("Canvas");
            var list = Ui.Node(canvas, "list_holder", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1200, 200), active: false);
            var content = Ui.Node(list, "content", Ui.Left, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(30 * 160, 150));
            var entries = new GameObject?[31];
            // Two numberings side by side: level 8 is entries[8] but buttons[7].
            var buttons = new RectTransform?[30];
            for (int i = 1; i <= 30; i++)
            {
                // Entries are 150 wide at steps of 160, leaving gaps of 10; level 8 starts at 7 *
                // 160 = 1120.
                var e = Ui.Node(content, "level_" + i, Ui.Left, new System.Numerics.Vector2((i - 1) * 160, 0), new System.Numerics.Vector2(150, 150));
                e.AddComponent<Rigidbody2D>();
                e.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(150, 150);
                entries[i] = e;
                buttons[i - 1] = e.GetComponent<RectTransform>();
            }
            var mid = Ui.Node(canvas, "mid", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
            var midBox = mid.AddComponent<BoxCollider2D>();
            midBox.size = new System.Numerics.Vector2(10, 10);
            scroll = list.AddComponent<levelSelection_Scroll>();
            scroll.mid_coll = midBox;
            scroll.unlocked = entries;
            scroll.panel = content.GetComponent<RectTransform>();
            scroll.bttn = buttons;
        });
        g.World.Scenes.Load("old list");
        var holder = GameObject.Find("Canvas")!.transform.Find("list_holder")!.gameObject;
        // Activated only now, when the marker, entries and buttons have been assigned to the
        // scroll.
        holder.SetActive(true);
        g.Host.RunFrames(2);
        Assert.Null(scroll!.unlocked[3]!.GetComponent<Rigidbody2D>()); // only the target still collides
        Assert.NotNull(scroll.unlocked[8]!.GetComponent<Rigidbody2D>());
        Assert.True(scroll.start);
        Assert.True(g.Host.RunUntil(() => !scroll.start, 60f), "the list never reached the marker");
        Assert.Equal(10f, scroll.speed);
        // The target's collider is checked one frame after the glide ends, which gives its removal
        // time to take effect.
        g.Host.RunFrames(1);
        Assert.Null(scroll.unlocked[8]!.GetComponent<BoxCollider2D>());
        // Closing the list must give back the colliders at their full size, including those taken
        // from levels that were not the target, so that it can be opened again.
        holder.SetActive(false);
        for (int i = 1; i <= 30; i++)
            Assert.Equal(new System.Numerics.Vector2(150, 150), scroll.unlocked[i]!.GetComponent<BoxCollider2D>()!.size);
    }
}
