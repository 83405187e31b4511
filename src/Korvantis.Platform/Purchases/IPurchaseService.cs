namespace Korvantis.Platform.Purchases;

/// <summary>The game's side of the store: it is told when the store is ready, of each completed purchase and of each failure.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The ready store: its products and starting a purchase.</summary>
public interface IStoreController
{
    ProductCollection products { get; }
    void InitiatePurchase(Product product);
}

/// <summary>Platform-specific parts of the store.</summary>
public interface IExtensionProvider
{
    IAppleExtensions GetAppleExtensions();
}

/// <summary>The Apple stores' re-delivery of earlier purchases.</summary>
public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool> completed);
}

/// <summary>The in-app purchase service: started once with the products and the listener that receives its callbacks.</summary>
public interface IPurchaseService
{
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}
