using Korvantis.Engine;

namespace Korvantis.Platform.Purchases;

/// <summary>
/// The desktop's in-app purchase service: a sandbox store that takes no money. It becomes ready a moment
/// after it is started; each purchase is put to the player in a confirmation dialog (drawn by the game,
/// which listens to <see cref="PurchaseAsked"/>) and answered with <see cref="Buy"/>, <see cref="Cancel"/>
/// or <see cref="Decline"/>. A bought purchase goes into the ledger before the game hears of it. The game's
/// saved values carry the id of the last purchase it applied, committed in the same transaction as what
/// the purchase paid, so a purchase confirmed but not applied (the process ended in between) is delivered
/// at the next start, and one applied but not yet marked in the ledger is not delivered again.
/// </summary>
public sealed class SandboxStore : IPurchaseService, IStoreController, IExtensionProvider, IAppleExtensions
{
    /// <summary>Seconds (real time) between starting the store and its ready callback.</summary>
    public const float InitialisationDelaySeconds = 1f;

    private readonly PurchaseLedger _ledger;
    private readonly ProductCollection _products = new();
    private IStoreListener? _listener;
    private double _readyAt = double.MaxValue;
    private bool _ready;

    public SandboxStore(PurchaseLedger ledger) => _ledger = ledger;

    public PurchaseLedger Ledger => _ledger;

    /// <summary>The product waiting for the player's answer in the dialog, if any.</summary>
    public Product? Asking { get; private set; }

    /// <summary>Raised when a purchase needs the player's answer.</summary>
    public event Action<Product>? PurchaseAsked;

    public bool IsReady => _ready;

    public ProductCollection products => _products;

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        if (_listener is not null) return; // one start per launch
        _listener = listener;
        foreach (var d in builder.products) _products.Add(new Product(d));
        _readyAt = Time.realtimeSinceStartup + InitialisationDelaySeconds;
        PlatformClock.Start("sandbox_store", Tick);
    }

    /// <summary>Called every frame until the store has answered its start (then false).</summary>
    private bool Tick()
    {
        if (_ready || _listener is null) return false;
        if (Time.realtimeSinceStartup < _readyAt) return true;
        _readyAt = double.MaxValue;
        if (_products.all.Count == 0)
        {
            _listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return false;
        }
        _ready = true;
        _listener.OnInitialized(this, this);
        DeliverUnfinished();
        return false;
    }

    public void InitiatePurchase(Product product)
    {
        if (_listener is null || !_ready) return;
        if (Asking is not null)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (product.definition.type == ProductType.NonConsumable && _ledger.Owns(product.definition.id))
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction);
            return;
        }
        Asking = product;
        PurchaseAsked?.Invoke(product);
    }

    /// <summary>The player confirmed: ledger first, then the game applies it.</summary>
    public void Buy()
    {
        if (Asking is not { } product || _listener is null) return;
        Asking = null;
        long id = _ledger.Confirm(product.definition.id, product.definition.type);
        Deliver(id, product);
    }

    public void Cancel() => Fail(PurchaseFailureReason.UserCancelled);

    /// <summary>The sandbox's stand-in for a card that was refused.</summary>
    public void Decline() => Fail(PurchaseFailureReason.PaymentDeclined);

    private void Fail(PurchaseFailureReason reason)
    {
        if (Asking is not { } product || _listener is null) return;
        Asking = null;
        _listener.OnPurchaseFailed(product, reason);
    }

    private void Deliver(long id, Product product)
    {
        if (_listener!.ProcessPurchase(new PurchaseEventArgs(product)) != PurchaseProcessingResult.Complete) return;
        // committed together with whatever the purchase paid
        PlayerPrefs.SetInt(SavedKeys.PurchasesAppliedThrough, (int)id);
        PlayerPrefs.Save();
        if (GameWorld.Current is { Store.PendingWrites: 0 }) _ledger.MarkDelivered(id);
    }

    private void DeliverUnfinished()
    {
        int appliedThrough = PlayerPrefs.GetInt(SavedKeys.PurchasesAppliedThrough);
        foreach (var entry in _ledger.Undelivered())
        {
            if (entry.Id <= appliedThrough)
            {
                _ledger.MarkDelivered(entry.Id); // applied before the process ended; only the mark was missing
                continue;
            }
            var product = _products.WithID(entry.Product) ?? new Product(new ProductDefinition(entry.Product, entry.Product, entry.Type));
            Log.Info("sandbox store: delivering purchase " + entry.Id + " (" + entry.Product + ") confirmed in an earlier run");
            Deliver(entry.Id, product);
        }
    }

    public IAppleExtensions GetAppleExtensions() => this;

    /// <summary>Re-delivers every non-consumable in the ledger, then answers true.</summary>
    public void RestoreTransactions(Action<bool> completed)
    {
        if (_listener is null) { completed(false); return; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in _ledger.NonConsumables())
        {
            if (!seen.Add(entry.Product)) continue;
            var product = _products.WithID(entry.Product) ?? new Product(new ProductDefinition(entry.Product, entry.Product, entry.Type));
            _listener.ProcessPurchase(new PurchaseEventArgs(product));
        }
        completed(true);
    }
}
