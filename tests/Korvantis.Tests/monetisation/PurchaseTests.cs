/*
 * Drives purchases through the sandbox store and checks the saved values they leave behind. Menu
 * starts the main menu with the ads object; a script then waits for the store to be ready, presses
 * a shop button and answers the sandbox dialog. Confirmed purchases go into a ledger with a
 * delivered mark, and start-up settles entries that were not marked. Results are read back through
 * PlayerPrefs and the log, so the exact log wording is part of what is tested.
 */
using Korvantis.Engine;
using Korvantis.Engine.Store;
using Korvantis.Platform;
using Korvantis.Platform.Purchases;

namespace Korvantis.Tests.Monetisation;

public sealed class PurchaseTests
{
    /// <summary>
    /// Script step that waits for the store to report itself ready; a purchase pressed before that
    /// is refused.
    /// </summary>
    private const string Ready = "until log contains \"OnInitialized: PASS\" 3";

    /// <summary>The main menu with the ads object, as after start-up.</summary>
    private static GameFixture Menu(SavedValueStore? store = null, string? platform = null)
    {
        var g = new GameFixture(store: store, options: new GameOptions { Headless = true, Scene = "main_menu", Platform = platform });
        // A store with a file gets a ledger on the same path, put in place before Start, so that
        // start-up finds purchases left by an earlier run. Without a file the fixture's own store
        // stays.
        if (store?.FilePath is { } file) PlatformServices.Purchases = new SandboxStore(new PurchaseLedger(file));
        g.Store.SetInt(SavedKeys.Language, 1); // past the first-run language choice
        AdsObject.Create();
        g.Start();
        return g;
    }

    /// <summary>
    /// Joins the messages into one text so that a test can look for part of a line.
    /// </summary>
    private static string LogText(GameFixture g) => string.Join("\n", g.World.LogHistory.Lines.Select(l => l.Message));

    [Fact]
    public void Coin_pack_from_the_shop_goes_through_the_sandbox_dialog_and_pays_on_buy_only()
    {
        using var g = Menu();
        // The first press comes before the store is ready on purpose: it must log a failure and
        // open no dialog. Ready stands last, so the purchases below can succeed.
        g.RunScript("frames 2", "press nec_open", "press buy_coins_pack_one",
            "expect log contains \"BuyProductID FAIL. Not initialized.\"",
            "expect sandbox_store_dialog.dialog = false", Ready);
        int before = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        // The pack size is read from the shop in the scene, so the expected totals follow its
        // setting.
        int pack = g.Find<nec_selection>().coins_count[0];

        // Declining and cancelling both leave the coins at their old total and differ in the
        // logged reason; after declining, the shop stays open for the next try.
        g.RunScript("press buy_coins_pack_one",
            "expect log contains \"Purchasing product asychronously: 'com.quendor.talvexa.morbint.zelkapo_chunk_of_coins1'\"",
            "expect sandbox_store_dialog.dialog = true",
            "expect text sandbox_store_dialog.price_text = \"" + MenuPrices.CoinPackPrice[0] + "\"",
            "press sandbox_decline",
            "expect log contains \"OnPurchaseFailed: FAIL. Product: 'com.quendor.talvexa.morbint.zelkapo_chunk_of_coins1', PurchaseFailureReason: PaymentDeclined\"",
            "expect pref total_coins = " + before,
            "expect main_menu_1.nec_panel = true",
            "press buy_coins_pack_one", "press sandbox_cancel",
            "expect log contains \"PurchaseFailureReason: UserCancelled\"",
            "expect pref total_coins = " + before);

        // a consumable can be bought again and again
        g.RunScript("press buy_coins_pack_one", "press sandbox_buy", "frames 1",
            "expect pref total_coins = " + (before + pack),
            "expect main_menu_1.nec_panel = false",
            "press nec_open", "press buy_coins_pack_one", "press sandbox_buy", "frames 1",
            "expect pref total_coins = " + (before + 2 * pack));
    }

    [Fact]
    public void Non_consumables_write_their_keys_hide_ad_buttons_and_are_kept()
    {
        using var g = Menu();
        PlayerPrefs.SetInt(SavedKeys.LevelsUnlocked, 45); // higher than a mode holds: still set to 30
        var adButton = new GameObject("ad_dependent");
        // Lifts the date condition, so the button can be hidden here by the removal of ads.
        adButton.AddComponent<can_enable>().can_show_without_date = true;
        g.RunScript(Ready, "press nec_open", "press remove_ads", "press sandbox_buy", "frames 1",
            "expect pref ads_removed = 1", "expect pref RemoveAds = 1");
        // The button disappears in the running scene, without a reload.
        Assert.False(adButton.activeSelf);
        Assert.False(PlatformServices.AdMediation.CanShowAds());

        // A non-consumable that is already owned is refused before a dialog opens.
        g.RunScript("send ads_obj buy_remove_ads", "expect sandbox_store_dialog.dialog = false",
            "expect log contains \"PurchaseFailureReason: DuplicateTransaction\"");

        // Starting from 45, the expected 30 shows that the purchase writes a fixed value and does
        // not keep the higher one.
        g.RunScript("press unlock_levels", "press sandbox_buy", "frames 1",
            "expect pref levels_unlocked = 30", "expect pref levels_rampmode_unlocked = 30", "expect pref levels_promode_unlocked = 30",
            "expect pref unlocked_levels_btn = 1");
        g.RunScript("press nec_open", "press unlock_cars", "press sandbox_buy", "frames 1", "expect pref unlock_cars_btn = 1");
        for (int n = 0; n <= 9; n++) Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_" + n));
        // Keys 0 to 9 are written; the missing key 10 shows that the unlocking stops there.
        Assert.False(PlayerPrefs.HasKey("weapons_unlocked_10"));
    }

    [Fact]
    public void Unknown_product_is_logged_answered_complete_and_changes_nothing()
    {
        using var g = Menu();
        var p = g.Find<Purchaser>();
        // The number of keys before and after shows that no new value was saved.
        int keys = g.Store.Keys.Count();
        // Handed straight to the purchaser, without the shop or the dialog, because no button
        // sells this product.
        var result = p.ProcessPurchase(new PurchaseEventArgs(new Product(new ProductDefinition("com.other.thing", "com.other.thing", ProductType.Consumable))));
        // Complete tells the store that the transaction is finished, so it does not deliver the
        // unknown product again.
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Equal(keys, g.Store.Keys.Count());
        Assert.Contains("ProcessPurchase: FAIL. Unrecognized product: 'com.other.thing'", LogText(g));
    }

    /// <summary>
    /// The process ended after the ledger took the purchase: either before the coins were saved, or after
    /// they were saved but before the ledger marked it. Each start after that must leave exactly one payment.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_interrupted_by_the_end_of_the_process_is_paid_exactly_once(bool coinsAlreadySaved)
    {
        var dir = Directory.CreateTempSubdirectory("korvantis-purchase-").FullName;
        try
        {
            // Plays the first process. Both objects are disposed before the launches below, which
            // open the same directory again.
            using (var store = SavedValueStore.Open(dir))
            using (var ledger = new PurchaseLedger(store.FilePath))
            {
                store.SetInt(SavedKeys.TotalCoins, 100);
                // Enters the purchase in the ledger without paying it, as if the process had ended
                // right after.
                long id = ledger.Confirm(Purchaser.FIRST_COIN_PACK, ProductType.Consumable);
                if (coinsAlreadySaved)
                {
                    // The coins and the id of the last applied purchase are saved together. On the
                    // next start that id shows the entry is already paid, so it needs only its
                    // delivered mark; without it, the 100 coins still have to grow by the pack.
                    store.SetInt(SavedKeys.TotalCoins, 100 + MenuPrices.CoinPackAmount[0]);
                    store.SetInt(SavedKeys.PurchasesAppliedThrough, (int)id);
                }
                store.Commit();
            }
            // The first launch settles the open entry; the second proves that a settled entry is
            // not paid again.
            for (int launch = 0; launch < 2; launch++)
            {
                using var g = Menu(SavedValueStore.Open(dir));
                g.RunScript(Ready, "frames 2", "expect pref total_coins = " + (100 + MenuPrices.CoinPackAmount[0]));
                Assert.All(((SandboxStore)PlatformServices.Purchases).Ledger.All(), e => Assert.True(e.Delivered));
                ((SandboxStore)PlatformServices.Purchases).Ledger.Dispose();
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, "RestorePurchases FAIL. Not supported on this platform. Current = Linux")]
    [InlineData("Android", "RestorePurchases FAIL. Not supported on this platform. Current = Android")]
    [InlineData("IPhonePlayer", "RestorePurchases continuing: True. If no further messages, no purchases available to restore.")]
    [InlineData("OSXPlayer", "RestorePurchases started ...")]
    public void Restore_redelivers_the_ledgers_non_consumables_only_on_apple_platforms(string? platform, string line)
    {
        using var g = Menu(platform: platform);
        var p = g.Find<Purchaser>();
        // Called before the store is ready, so this first attempt must only log its refusal.
        p.RestorePurchases();
        Assert.Contains("RestorePurchases FAIL. Not initialized.", LogText(g));
        g.RunScript(Ready, "send ads_obj buy_remove_ads", "press sandbox_buy", "send ads_obj buy_special_pack", "press sandbox_buy", "frames 1");
        // Wipes the saved effect of the purchase while the ledger still holds it, so a 1
        // afterwards can only come from the restore.
        PlayerPrefs.SetInt(SavedKeys.RemoveAds, 0);
        // Read after the special pack has paid, so a pack delivered a second time would show up as
        // a higher total.
        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        p.RestorePurchases();
        Assert.Contains(line, LogText(g));
        bool apple = platform is "IPhonePlayer" or "OSXPlayer";
        Assert.Equal(apple ? 1 : 0, PlayerPrefs.GetInt(SavedKeys.RemoveAds));
        Assert.Equal(coins, PlayerPrefs.GetInt(SavedKeys.TotalCoins)); // consumables are never restored
    }
}
