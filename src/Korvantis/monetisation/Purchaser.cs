/*
 * Registers the products with the purchase service, starts purchases and saves what they grant.
 * Awake begins the set-up, and OnInitialized supplies the controller and extensions that buying
 * and restoring need. A buy message only starts a purchase through BuyProductID; the reward is
 * given later, when the service calls ProcessPurchase. Rewards are written to PlayerPrefs, after
 * which open screens and the registered menu object are told to update. The store connection is
 * shared by the whole class, while the callback object and coin tables belong to each component.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Purchases;

namespace Korvantis;

/// <summary>
/// Sells the nine store products through the platform's purchase service and applies what a completed
/// purchase buys. Lives on the persistent object tagged "ads_obj"; the menus send it messages by name.
/// </summary>
public sealed class Purchaser : Component, IStoreListener
{
    public const string FIRST_COIN_PACK = "com.quendor.talvexa.morbint.zelkapo_chunk_of_coins1";
    public const string SECOND_COIN_PACK = "com.quendor.talvexa.morbint.zelkapo_chunk_of_coins2";
    public const string THIRD_COIN_PACK = "com.quendor.talvexa.morbint.zelkapo_chunk_of_coins3";
    public const string FOURTH_COIN_PACK = "com.quendor.talvexa.morbint.zelkapo_chunk_of_coins4";
    public const string FIFTH_COIN_PACK = "com.quendor.talvexa.morbint.zelkapo_chunk_of_coins5";
    public const string SPECIAL_COIN_PACK = "com.quendor.brudlevan.stunt.driving.shooting_special_coins";
    public const string NO_ADS = "com.quendor.talvexa.morbint.zelkapo_remove_ads";
    public const string UNLOCK_LEVELS = "com.quendor.talvexa.morbint.zelkapo_unlock_levels";
    public const string UNLOCK_CARS = "com.quendor.talvexa.morbint.zelkapo_unlock_cars";

    /// <summary>The five coin packs in order (index 0 for pack 1).</summary>
    [ProcessWide] public static readonly IReadOnlyList<string> CoinPacks = new[] { FIRST_COIN_PACK, SECOND_COIN_PACK, THIRD_COIN_PACK, FOURTH_COIN_PACK, FIFTH_COIN_PACK };

    /// <summary>Coin amounts of packs 1 to 5, handed over by the coin shop ("get_values_of_coins").</summary>
    public int[] coins_count = Array.Empty<int>();

    /// <summary>Price labels of packs 1 to 5 as the coin shop shows them (for the store's dialog).</summary>
    public string[] coin_prices = Array.Empty<string>();

    /// <summary>
    /// Held weakly so that this long-lived component does not keep a menu object in memory after
    /// its scene is gone.
    /// </summary>
    private readonly WeakReference<GameObject?> _callback = new(null);

    /// <summary>
    /// Null when no caller has registered, or when it was collected or destroyed; users must allow
    /// for that.
    /// </summary>
    public GameObject? gameobject_to_call_back => _callback.TryGetTarget(out var go) && IsAlive(go) ? go : null;

    public static IStoreController? m_StoreController { get => Shared.controller; set => Shared.controller = value; }
    public static IExtensionProvider? m_StoreExtensionProvider { get => Shared.extensions; set => Shared.extensions = value; }

    private sealed class ClassValues
    {
        public IStoreController? controller;
        public IExtensionProvider? extensions;
        /// <summary>
        /// True from the request until either set-up callback, so another Purchaser waking in
        /// between does not start a second one.
        /// </summary>
        public bool initialising;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake()
    {
        if (m_StoreController is null) InitializePurchasing();
    }

    /// <summary>0 to 4 for coin packs 1 to 5, otherwise -1.</summary>
    public static int CoinPackIndex(string productId)
    {
        for (int i = 0; i < CoinPacks.Count; i++) if (CoinPacks[i] == productId) return i;
        return -1;
    }

    public void InitializePurchasing()
    {
        // Repeated calls are harmless: they return while set-up is running or once it has
        // succeeded.
        if (IsInitialized() || Shared.initialising) return;
        var builder = new ConfigurationBuilder();
        // Coin packs are consumable and can be bought repeatedly; the three products registered as
        // non-consumable below are lasting unlocks.
        foreach (var id in CoinPacks) builder.AddProduct(id, ProductType.Consumable);
        builder.AddProduct(SPECIAL_COIN_PACK, ProductType.Consumable);
        builder.AddProduct(NO_ADS, ProductType.NonConsumable);
        builder.AddProduct(UNLOCK_LEVELS, ProductType.NonConsumable);
        builder.AddProduct(UNLOCK_CARS, ProductType.NonConsumable);
        // Set before the call because the callback clears it. If the service answered during
        // Initialize, setting it afterwards would leave it true and block later attempts.
        Shared.initialising = true;
        PlatformServices.Purchases.Initialize(this, builder);
    }

    /// <summary>
    /// Both are required: BuyProductID uses the controller and RestorePurchases the extensions.
    /// </summary>
    public bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    // ---- messages from the menus ----

    public void get_callback_gameobject(GameObject? caller)
    {
        // A null caller leaves the previously registered object in place.
        if (caller is not null) _callback.SetTarget(caller);
    }

    public void get_values_of_coins()
    {
        var shop = GameObject.FindWithTag("nec")?.GetComponent<nec_selection>();
        // With no shop in the scene the earlier tables stay, and packs they do not cover fall back
        // to MenuPrices.
        if (shop is null) return;
        coins_count = shop.coins_count;
        coin_prices = shop.buy_prices;
    }

    public void buy_cash_pack_1() => BuyProductID(FIRST_COIN_PACK);
    public void buy_cash_pack_2() => BuyProductID(SECOND_COIN_PACK);
    public void buy_cash_pack_3() => BuyProductID(THIRD_COIN_PACK);
    public void buy_cash_pack_4() => BuyProductID(FOURTH_COIN_PACK);
    public void buy_cash_pack_5() => BuyProductID(FIFTH_COIN_PACK);
    public void buy_special_pack() => BuyProductID(SPECIAL_COIN_PACK);
    public void buy_remove_ads() => BuyProductID(NO_ADS);
    public void buy_unlock_levels() => BuyProductID(UNLOCK_LEVELS);
    public void buy_unlock_cars() => BuyProductID(UNLOCK_CARS);

    /// <summary>
    /// Grants nothing itself; if the store is not ready or the product is unavailable it only logs
    /// and returns.
    /// </summary>
    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.products.WithID(productId);
        if (product is null || !product.availableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.definition.id));
        m_StoreController.InitiatePurchase(product);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        string platform = Application.platform;
        // Restoring goes through the Apple extensions, so other platforms only get the log line
        // below.
        if (platform is "IPhonePlayer" or "OSXPlayer")
        {
            Log.Info("RestorePurchases started ...");
            m_StoreExtensionProvider!.GetAppleExtensions().RestoreTransactions(result =>
                Log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    /// <summary>The price label the shop shows for a product (the store itself knows no prices).</summary>
    public string PriceLabel(string productId)
    {
        int pack = CoinPackIndex(productId);
        // Falls back pack by pack: with coin_prices still empty, the second pack has index 1 and
        // shows MenuPrices.CoinPackPrice[1].
        if (pack >= 0) return pack < coin_prices.Length ? coin_prices[pack] : MenuPrices.CoinPackPrice[pack];
        return productId switch
        {
            SPECIAL_COIN_PACK => MenuPrices.SpecialPackPrice,
            NO_ADS => MenuPrices.RemoveAdsPrice,
            UNLOCK_LEVELS => MenuPrices.UnlockLevelsPrice,
            UNLOCK_CARS => MenuPrices.UnlockCarsPrice,
            _ => "",
        };
    }

    // ---- the purchase service's callbacks ----

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Shared.initialising = false;
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        Log.Info("OnInitialized: PASS");
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        // Clearing the flag lets a later InitializePurchasing call try again.
        Shared.initialising = false;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + error);
    }

    /// <summary>
    /// Matches the product id to its reward and applies it before returning. Every id is answered
    /// with Complete, an unrecognized one too, so a new product needs its own branch here as well
    /// as its registration in InitializePurchasing.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        string id = e.purchasedProduct.definition.id;
        int pack = CoinPackIndex(id);
        if (pack >= 0) AddCoins(CoinAmount(pack));
        else if (id == SPECIAL_COIN_PACK) AddCoins(MenuPrices.SpecialPackAmount);
        else if (id == NO_ADS)
        {
            // This key is separate from RemoveAds, which disable_our_ads sets and can_enable
            // reads.
            PlayerPrefs.SetInt(SavedKeys.AdsRemoved, 1);
            disable_our_ads();
        }
        else if (id == UNLOCK_LEVELS) UnlockLevels();
        else if (id == UNLOCK_CARS) UnlockCars();
        else Log.Info(string.Format("ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
        => Log.Info(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.definition.storeSpecificId, reason));

    // A pack delivered before the shop handed its amounts over (one re-delivered at start-up) pays the
    // amount the shop shows, from the same price list.
    private int CoinAmount(int pack) => pack < coins_count.Length ? coins_count[pack] : MenuPrices.CoinPackAmount[pack];

    private void AddCoins(int amount)
    {
        // Adds to the saved total, so a pack of 500 bought with 200 in hand leaves 700. Saving
        // comes before the refresh of the displays.
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + amount);
        show_gui_values();
    }

    public void show_gui_values()
    {
        show_values.RefreshAll();
        gameobject_to_call_back?.SendMessage("ok_pressed", null, false);
    }

    public void disable_our_ads()
    {
        // Must be saved before the loop, since disable_obj checks this key and would otherwise
        // hide nothing.
        PlayerPrefs.SetInt(SavedKeys.RemoveAds, 1);
        foreach (var guard in FindObjectsOfType<can_enable>()) guard.disable_obj();
    }

    private void UnlockLevels()
    {
        int n = mission_sel_locking.levels_in_mission;
        // The same level count is written for all three level sets, so they are all opened to
        // levels_in_mission.
        PlayerPrefs.SetInt(SavedKeys.LevelsUnlocked, n);
        PlayerPrefs.SetInt(SavedKeys.RampLevelsUnlocked, n);
        PlayerPrefs.SetInt(SavedKeys.ProLevelsUnlocked, n);
        PlayerPrefs.SetInt(SavedKeys.UnlockLevelsBought, 1);
        // The menu that registered itself hides its buy button and closes its prompt through these
        // messages; with no living caller the unlock is still saved.
        if (gameobject_to_call_back is { } caller)
        {
            caller.SendMessage("turn_off_levels_btn");
            caller.SendMessage("ok_pressed");
        }
        FindObjectOfType<level_selection_locking>()?.Refresh();
    }

    private void UnlockCars()
    {
        PlayerPrefs.SetInt(SavedKeys.UnlockCarsBought, 1);
        // Marks the ten cars numbered 0 to 9 one by one, in addition to the purchase flag above; a
        // car numbered 10 or higher would need this bound raised.
        for (int n = 0; n <= 9; n++) PlayerPrefs.SetInt(SavedKeys.CarUnlocked(n), 1);
        if (gameobject_to_call_back is { } caller)
        {
            caller.SendMessage("turn_off_cars_btn");
            caller.SendMessage("ok_pressed");
        }
        // Updates the selection screen if one is present; otherwise the saved values are all that
        // changes.
        FindObjectOfType<weapon_selection>()?.refresh_after_purchase();
    }
}
