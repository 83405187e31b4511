using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Puts the cross-promotion on a scene's canvas (promotion.json): the rotating banner strip and the
/// interstitial, with the games built into the game in their slots.
/// </summary>
public static class PromotionPanels
{
    public const string PanelFile = "promotion.json";

    /// <param name="canvas">Where the nodes go (drawn over what the canvas has so far).</param>
    /// <param name="bannerAt">Where the strip sits when the screen's bottom centre is taken (anchor and position, as in the file).</param>
    /// <param name="behind">The interstitial's screens: closing it over slot 0 brings the bottom network banner back, over slot 1 or 2 all three.</param>
    public static Custom_Interstitial? Load(GameObject canvas, (System.Numerics.Vector2 anchor, System.Numerics.Vector2 position)? bannerAt, params GameObject?[] behind)
    {
        var panel = PanelBuilder.Load(PanelFile, canvas, new PanelTargets());

        if (panel.Get<custom_banner_timer>("promo_banner") is { } banner)
        {
            if (bannerAt is var (anchor, position) && banner.GetComponent<RectTransform>() is { } rect)
                rect.Place(anchor, position, rect.sizeDelta);
            banner.banner_obj = panel.Find("promo_banner/strip");
            banner.icon = panel.Get<RawImage>("promo_banner/strip/icon");
            banner.game_name = panel.Get<Text>("promo_banner/strip/game_name");
            FillBuiltInGames(banner.game_images, banner.game_names, banner.games_links);
        }

        var inst = panel.Get<Custom_Interstitial>("custom_interstitial");
        if (inst is not null)
        {
            inst.inst_bg = panel.Get<RawImage>("custom_interstitial/inst_bg");
            inst.TimerImageObj = panel.Find("custom_interstitial/inst_bg/timer");
            if (panel.Get<timer_counter>("custom_interstitial/inst_bg/timer") is { } timer)
                timer.counter_text = panel.Get<Text>("custom_interstitial/inst_bg/timer/count");
            inst.inst_images[0] = BuiltInPromotion.Interstitial();
            inst.links[0] = BuiltInPromotion.Link(0);
            inst.panels.AddRange(behind);
        }
        return inst;
    }

    /// <summary>The games built into the game in slots 1 to 5 (what shows until the servers answer).</summary>
    public static void FillBuiltInGames(Texture2D?[] images, string?[] names, string?[] links)
    {
        for (int i = 1; i <= custom_banner_timer.Games; i++)
        {
            images[i] = BuiltInPromotion.Icon(i);
            names[i] = BuiltInPromotion.Names[i];
            links[i] = BuiltInPromotion.Link(i);
        }
    }

    /// <summary>Dresses a built-in game's entry of a panel file: its "icon" and its "game_name".</summary>
    public static void ShowBuiltInGame(Panel panel, string path, int slot)
    {
        panel.Get<RawImage>(path + "/icon")!.texture = BuiltInPromotion.Icon(slot);
        panel.Get<Text>(path + "/game_name")!.text = BuiltInPromotion.Names[slot];
    }
}
