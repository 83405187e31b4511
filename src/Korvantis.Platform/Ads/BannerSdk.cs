using Korvantis.Engine;

namespace Korvantis.Platform.Ads;

/// <summary>Where a banner sits: anchored at an edge, or at given coordinates (top-left corner).</summary>
public enum AdPosition { Top, Bottom, Custom }

/// <summary>A banner's size in density-independent pixels; the smart size is the full screen width with a height chosen by the SDK.</summary>
public readonly record struct AdSize(int Width, int Height, bool IsSmart)
{
    public static readonly AdSize SmartBanner = new(0, 0, true);
    public static AdSize Of(int width, int height) => new(width, height, false);

    /// <summary>The smart banner's height for a screen of this height: 32, 50 or 90 (the SDK's steps).</summary>
    public static int SmartHeight(int screenHeight) => screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90;
}

/// <summary>An ad request; the game sends none of the options.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>One banner of the banner SDK: load it, destroy it, and its five events.</summary>
public sealed class BannerView
{
    private readonly DesktopBannerSdk _sdk;

    internal BannerView(DesktopBannerSdk sdk, string unitId, AdSize size, AdPosition position, int x, int y)
    {
        _sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
        X = x;
        Y = y;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int X { get; }
    public int Y { get; }

    /// <summary>Loaded and not destroyed: drawn on screen.</summary>
    public bool IsOnScreen { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal double LoadAt = double.MaxValue;

    public event EventHandler<EventArgs>? OnAdLoaded, OnAdFailedToLoad, OnAdOpening, OnAdClosed, OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _sdk.Load(this);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsOnScreen = false;
        LoadAt = double.MaxValue;
    }

    /// <summary>The player clicked the banner: it opens, then the player comes back.</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailed() => OnAdFailedToLoad?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/// <summary>The banner SDK: makes banner views.</summary>
public interface IBannerSdk
{
    BannerView CreateBanner(string unitId, AdSize size, AdPosition position);
    BannerView CreateBanner(string unitId, AdSize size, int x, int y);
}

/// <summary>
/// The desktop's banner SDK: with a banner network in the build, a banner loads a moment after its
/// request and is drawn by the game as a marked test banner; without one every request fails to load.
/// </summary>
public sealed class DesktopBannerSdk : IBannerSdk
{
    /// <summary>The public sample banner unit that development builds use.</summary>
    public const string SampleBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    private readonly bool _serves;
    private readonly List<BannerView> _loading = new();
    private bool _ticking;

    /// <param name="serves">Whether the build has the banner network; false: every load fails.</param>
    public DesktopBannerSdk(bool serves) => _serves = serves;

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position, 0, 0);
    public BannerView CreateBanner(string unitId, AdSize size, int x, int y) => new(this, unitId, size, AdPosition.Custom, x, y);

    internal void Load(BannerView view)
    {
        view.LoadAt = Time.realtimeSinceStartup + DesktopAdMediation.LoadSeconds / 2;
        if (!_loading.Contains(view)) _loading.Add(view);
        if (_ticking) return;
        _ticking = true;
        PlatformClock.Start("test_banner_sdk", Tick);
    }

    private bool Tick()
    {
        double now = Time.realtimeSinceStartup;
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var v = _loading[i];
            if (v.IsDestroyed) { _loading.RemoveAt(i); continue; }
            if (v.LoadAt > now) continue;
            _loading.RemoveAt(i);
            if (!_serves) { v.RaiseFailed(); continue; }
            v.IsOnScreen = true;
            v.RaiseLoaded();
        }
        _ticking = _loading.Count > 0;
        return _ticking;
    }
}
