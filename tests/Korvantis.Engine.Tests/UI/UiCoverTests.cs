/*
 * Checks when UiCover reports that the UI hides the whole window, which image it names as the top
 * cover, and which render textures still show above that cover. Each test builds a canvas in a
 * TestWorld and places images on it through Child and Raw. Covers is called after each change and
 * before Top or ShowsAbove is read, because those two describe the result of that pass. Later
 * siblings are drawn over earlier ones, so the order of creation decides what is on top.
 */
using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Tests.UI;

public class UiCoverTests
{
    private static readonly Vector2 Window = Canvas.ReferenceSize;

    /// <summary>
    /// Each name selects a branch of the set-up below. "plain" matches none, so it tests the
    /// untouched cover: white, stretched and enabled.
    /// </summary>
    public static TheoryData<string, bool> Screens => new()
    {
        { "plain", true },
        { "larger than the canvas", true },
        { "nested in a full-size panel", true },
        { "see-through", false },
        { "fading in", false },
        { "inset", false },
        { "rounded", false },
        { "partly filled", false },
        { "see-through picture", false },
        { "hidden", false },
        { "switched off", false },
        { "a button", false },
        { "inside a scroll area", false },
        { "between banners", false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Only_an_opaque_plain_image_reaching_every_edge_hides_the_window(string screen, bool hides)
    {
        using var t = new TestWorld();
        // The strips are static on Canvas and so outlive a single world; starting from zero keeps
        // one case from shaping the next.
        Canvas.SetBannerStrips(0, 0);
        var canvasGo = new GameObject("canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // something ordinary drawn first: a small HUD card
        Child(canvasGo, "hud").Place(Vector2.Zero, new Vector2(20, 20), new Vector2(200, 80));

        var parent = canvasGo;
        // The panel's own image is switched off, so only the nested child can be the cover that is
        // found.
        if (screen == "nested in a full-size panel") { parent = Child(canvasGo, "panel").gameObject; parent.GetComponent<RectTransform>()!.Stretch(); parent.GetComponent<Image>()!.enabled = false; }
        if (screen == "inside a scroll area")
        {
            var view = Child(canvasGo, "view");
            view.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
            view.gameObject.GetComponent<Image>()!.enabled = false;
            var content = Child(view.gameObject, "content");
            content.Stretch();
            content.gameObject.GetComponent<Image>()!.enabled = false;
            view.gameObject.AddComponent<ScrollRect>().content = content;
            parent = content.gameObject;
        }
        var cover = Child(parent, "loading");
        var img = cover.gameObject.GetComponent<Image>()!;
        // The argument is the margin on every side: -50 reaches past each edge, giving 1380 by 820
        // on a 1280 by 720 canvas, while 10 leaves a gap all round.
        cover.Stretch(screen == "larger than the canvas" ? -50f : screen == "inset" ? 10f : 0f);
        // With both anchors at one point, sizeDelta is the full size: the cover becomes 2560 by
        // 1440 although the scroll view around it is only 300 by 300.
        if (screen == "inside a scroll area") { cover.anchorMin = Vector2.Zero; cover.anchorMax = Vector2.Zero; cover.sizeDelta = Window * 2; cover.anchoredPosition = -Window; }
        switch (screen)
        {
            case "see-through": img.color = new Color(0, 0, 0, 0.6f); break;
            // An alpha just under 1 must already fail, or the window would vanish before the fade
            // has finished.
            case "fading in": img.color = new Color(1, 1, 1, 0.98f); break;
            case "rounded": img.type = ImageType.Sliced; break;
            case "partly filled": img.type = ImageType.Filled; img.fillAmount = 0.5f; break;
            case "see-through picture": img.sprite = "glass"; break;
            case "hidden": cover.gameObject.SetActive(false); break;
            case "switched off": img.enabled = false; break;
            // The image stays opaque and stretched here, so the Button alone makes the difference.
            case "a button": cover.gameObject.AddComponent<Button>(); break;
            case "between banners": canvas.keepClearOfBanners = true; Canvas.SetBannerStrips(0, 90); break;
        }

        // The predicate tells the finder which pictures are opaque. It refuses only "glass", so an
        // image with another sprite, or none, passes this test.
        var finder = new UiCover(i => i.sprite != "glass");
        Assert.Equal(hides, finder.Covers(t.World));
        // Top has to be null when nothing covers, not merely unused.
        Assert.Same(hides ? img : null, finder.Top);
        Canvas.SetBannerStrips(0, 0);
    }

    [Fact]
    public void A_cover_counts_while_it_is_shown_and_only_for_the_window_it_reaches()
    {
        using var t = new TestWorld();
        var canvasGo = new GameObject("canvas");
        canvasGo.AddComponent<Canvas>();
        var stretched = Child(canvasGo, "loading");
        stretched.Stretch();
        var card = Child(canvasGo, "card"); // the reference size, centred
        // The card has a fixed size instead of stretching, so it covers only while the layout is
        // no larger than 1280 by 720.
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Window);
        card.gameObject.SetActive(false);
        // One finder serves all the steps, so an answer kept from an earlier pass would make a
        // later assertion fail.
        var finder = new UiCover(_ => true);

        Assert.True(finder.Covers(t.World));
        stretched.gameObject.SetActive(false);
        Assert.False(finder.Covers(t.World));

        card.gameObject.SetActive(true);
        Assert.True(finder.Covers(t.World));
        // The layout becomes 1600 wide, and the centred card leaves (1600 - 1280) / 2 = 160
        // uncovered on each side.
        t.World.Input.screenSize = new Vector2(1600, 720); // a wider window: the card leaves strips at the sides
        Assert.False(finder.Covers(t.World));
        stretched.gameObject.SetActive(true);
        Assert.True(finder.Covers(t.World));
        // The card is drawn later but no longer reaches the edges, so the stretched image below it
        // is the top cover.
        Assert.Same(stretched.GetComponent<Image>(), finder.Top);

        // with both covering, the one drawn last is on top: what is drawn before it is hidden too
        t.World.Input.screenSize = Window;
        Assert.True(finder.Covers(t.World));
        Assert.Same(card.GetComponent<Image>(), finder.Top);
    }

    [Fact]
    public void Render_textures_count_as_seen_only_when_a_raw_image_above_the_cover_shows_them()
    {
        using var t = new TestWorld();
        var canvasGo = new GameObject("canvas");
        canvasGo.AddComponent<Canvas>();
        Raw(canvasGo, "minimap"); // the race's map, under the loading screen
        var cover = Child(canvasGo, "loading");
        cover.Stretch();
        // As a child of the cover it is drawn after it, and therefore above it.
        Raw(cover.gameObject, "showroom"); // a car shown on the cover itself
        var finder = new UiCover(_ => true);

        Assert.True(finder.Covers(t.World));
        Assert.True(finder.ShowsAbove("showroom"));
        Assert.False(finder.ShowsAbove("minimap"));

        // a second cover drawn later hides the first one's picture as well
        Child(canvasGo, "curtain").Stretch();
        Assert.True(finder.Covers(t.World));
        Assert.False(finder.ShowsAbove("showroom"));
    }

    /// <summary>
    /// The texture name doubles as the object name. The picture is a RawImage, which the finder
    /// looks up by texture name through ShowsAbove.
    /// </summary>
    private static void Raw(GameObject parent, string textureName)
    {
        var go = new GameObject(textureName);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(10, 10), new Vector2(200, 200));
        go.AddComponent<RawImage>().textureName = textureName;
    }

    /// <summary>
    /// Adds an opaque white image as the parent's last child, so it is drawn over the siblings made
    /// before it. The caller still has to place or stretch it.
    /// </summary>
    private static RectTransform Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        go.AddComponent<Image>().color = Color.white;
        return rt;
    }
}
