namespace Korvantis.Platform.Purchases;

/// <summary>Whether a product can be bought again (coins) or is owned for good once bought (no ads, unlocks).</summary>
public enum ProductType { Consumable, NonConsumable }

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }

/// <summary>The game's answer to a delivered purchase: complete closes the transaction.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A product as registered: its identifier, the store's own identifier for it and its kind.</summary>
public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);

/// <summary>A product the store knows.</summary>
public sealed class Product
{
    public Product(ProductDefinition definition) => this.definition = definition;
    public ProductDefinition definition { get; }
    public bool availableToPurchase { get; internal set; } = true;
}

/// <summary>The products of an initialised store, looked up by identifier.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> _all = new();
    public IReadOnlyList<Product> all => _all;
    public Product? WithID(string id)
    {
        foreach (var p in _all) if (p.definition.id == id) return p;
        return null;
    }
    internal void Add(Product p) => _all.Add(p);
}

/// <summary>The products to register, in order.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();
    public IReadOnlyList<ProductDefinition> products => _products;
    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        _products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}

/// <summary>What the store hands the game for a completed purchase.</summary>
public sealed record PurchaseEventArgs(Product purchasedProduct);
