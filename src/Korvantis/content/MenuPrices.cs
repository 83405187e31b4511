namespace Korvantis;

/// <summary>
/// What things cost in the menus, in one place. The scenes copy these onto their buttons and labels
/// (the components read prices from there); nothing else in code decides a price.
/// </summary>
public static class MenuPrices
{
    /// <summary>Coins for each car, entry n for car n (entry 0 is not a car); car 1 is free.</summary>
    public static readonly int[] CarPrice = { 0, 0, 2_500, 6_000, 12_000 };

    /// <summary>The highest upgrade level of every attribute (the bar is then full).</summary>
    public const int UpgradeLevels = 5;

    /// <summary>
    /// Coins for upgrade level L (entry L; levels 0 and 1 are never bought) of car 1. Stronger cars
    /// pay more: car n pays the same times <see cref="UpgradeFactor"/>[n].
    /// </summary>
    public static readonly int[] BaseUpgradePrice = { 0, 0, 400, 900, 1_600, 2_500 };

    public static readonly float[] UpgradeFactor = { 1f, 1f, 1.5f, 2f, 3f };

    /// <summary>The attributes each car page upgrades, with the label key shown beside the bar.</summary>
    public static readonly (string Attribute, string Label)[] UpgradeRows =
    {
        ("clipsize", "TOP SPEED"),
        ("damage", "BRAKES"),
        ("nos", "NITRO"),
    };

    /// <summary>Upgrade prices of one car, entry L for level L.</summary>
    public static int[] UpgradePrices(int car)
    {
        float f = car >= 0 && car < UpgradeFactor.Length ? UpgradeFactor[car] : UpgradeFactor[^1];
        var p = new int[BaseUpgradePrice.Length];
        for (int i = 0; i < p.Length; i++) p[i] = (int)(MathF.Round(BaseUpgradePrice[i] * f / 50f) * 50f);
        return p;
    }

    /// <summary>Item packs of the item store: the saved count they raise, the label key, items per purchase and coins.</summary>
    public static readonly (string Item, string Label, int Items, int Price)[] ItemPacks =
    {
        ("medic", "MEDIC KIT", 3, 300),
        ("medic", "MEDIC KIT", 10, 800),
        ("airstrike", "AIR STRIKE", 2, 500),
        ("airstrike", "AIR STRIKE", 6, 1_200),
    };

    /// <summary>Grenade packs, sold in the race's item store (its grenade tab), in the form of <see cref="ItemPacks"/>.</summary>
    public static readonly (string Item, string Label, int Items, int Price)[] GrenadePacks =
    {
        ("grenade", "GRENADE", 3, 400),
        ("grenade", "GRENADE", 8, 900),
    };

    /// <summary>Coins in the five coin packs of the coin shop, and the price labels shown on them.</summary>
    public static readonly int[] CoinPackAmount = { 5_000, 15_000, 40_000, 100_000, 250_000 };

    public static readonly string[] CoinPackPrice = { "$0.99", "$2.99", "$4.99", "$9.99", "$19.99" };

    /// <summary>The special offer's pack, as the purchase component pays it.</summary>
    public const int SpecialPackAmount = 350_000;

    public const string SpecialPackPrice = "$4.99";
    public const string RemoveAdsPrice = "$1.99";
    public const string UnlockLevelsPrice = "$2.99";
    public const string UnlockCarsPrice = "$3.99";
}
