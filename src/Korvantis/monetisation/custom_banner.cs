/*
 * Enabling hides the pictures and looks up the tagged ads object; a later screen_change call puts
 * one random picture up, and the link buttons go out through PromoLinks.
 */
using Korvantis.Engine;

namespace Korvantis;

/// <summary>Static banner pictures: one chosen at random shows on request.</summary>
public sealed class custom_banner : Component
{
    public const string Tag = "custom_banner";

    public List<GameObject?> banners = new();
    public GameObject? ads_Object;

    protected override void OnEnable()
    {
        gameObject.tag = Tag;
        ads_Object = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag);
        close_btn_banner();
    }

    public void screen_change()
    {
        // Hiding the whole list first leaves at most one picture up; a null entry can be drawn
        // too, and then none shows.
        close_btn_banner();
        if (banners.Count == 0) return;
        banners[Rng.Range(0, banners.Count)]?.SetActive(true);
    }

    public void on_btn_banner() => screen_change();

    public void close_btn_banner()
    {
        foreach (var b in banners) b?.SetActive(false);
    }

    public void more_game_pressed_1() => PromoLinks.Open(links.more_games_link1);

    public void open_link(string pkg_id) => PromoLinks.Open(PromoLinks.AndroidDetails(pkg_id));
}
