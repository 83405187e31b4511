using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Platform.Purchases;

namespace Korvantis;

/// <summary>
/// The desktop sandbox store's confirmation dialog (sandbox_store.json) on its own canvas kept across
/// scenes: it shows when the store asks the player about a purchase and passes the answer back. Esc is
/// the dialog's cancel button; quitting with the dialog open cancels too.
/// </summary>
public sealed class sandbox_store_dialog : Component
{
    public const string PanelFile = "sandbox_store.json";

    public GameObject? dialog;
    public Text? product_text, price_text;

    private SandboxStore? _store;

    /// <summary>Makes the dialog's canvas unless this process has one; the store's dialog from then on.</summary>
    public static void Create()
    {
        if (PlatformServices.Purchases is not SandboxStore store || FindObjectOfType<sandbox_store_dialog>(true) is not null) return;
        var canvas = Ui.Canvas("sandbox_store_canvas", null, 1000);
        DontDestroyOnLoad(canvas);
        var self = canvas.AddComponent<sandbox_store_dialog>();
        var panel = PanelBuilder.Load(PanelFile, canvas, new PanelTargets { { "store", canvas } });
        self.dialog = panel.Find("dialog");
        self.product_text = panel.Get<Text>("dialog/Card/Product");
        self.price_text = panel.Get<Text>("dialog/Card/Price");
        self._store = store;
        store.PurchaseAsked += self.Show;
    }

    protected override void OnDestroy()
    {
        if (_store is not null) _store.PurchaseAsked -= Show;
    }

    private void Show(Product product)
    {
        var purchaser = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag)?.GetComponent<Purchaser>();
        if (product_text is not null) product_text.text = Title(product.definition.id);
        if (price_text is not null) price_text.text = purchaser?.PriceLabel(product.definition.id) ?? "";
        Panels.Show(dialog);
    }

    /// <summary>The product's name as the dialog shows it.</summary>
    public static string Title(string productId) => productId switch
    {
        Purchaser.SPECIAL_COIN_PACK => "SPECIAL OFFER: " + Coins(MenuPrices.SpecialPackAmount),
        Purchaser.NO_ADS => "REMOVE ADS",
        Purchaser.UNLOCK_LEVELS => "UNLOCK ALL LEVELS",
        Purchaser.UNLOCK_CARS => "UNLOCK ALL CARS",
        _ when Purchaser.CoinPackIndex(productId) is int i and >= 0 => "COIN PACK " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": " + Coins(PackAmount(i)),
        _ => productId,
    };

    private static int PackAmount(int i)
    {
        var p = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag)?.GetComponent<Purchaser>();
        if (p is not null && i < p.coins_count.Length) return p.coins_count[i];
        return i < MenuPrices.CoinPackAmount.Length ? MenuPrices.CoinPackAmount[i] : 0;
    }

    private static string Coins(int n) => n.ToString("N0", CultureInfo.InvariantCulture) + " COINS";

    public void sandbox_buy() => Answer(s => s.Buy());
    public void sandbox_cancel() => Answer(s => s.Cancel());
    public void sandbox_decline() => Answer(s => s.Decline());

    private void Answer(Action<SandboxStore> answer)
    {
        Panels.Hide(dialog);
        if (_store is not null) answer(_store);
    }

    /// <summary>A purchase still waiting for an answer when the game quits is cancelled.</summary>
    public static void CancelOnQuit()
    {
        if (PlatformServices.Purchases is SandboxStore { Asking: not null } store) store.Cancel();
    }
}
