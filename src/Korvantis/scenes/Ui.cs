using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Placing UI nodes and dressing them as the game's kinds (card, plate, label, button, bar, ring...):
/// the panel builder builds every file node through these, and scene code uses them for what it computes.
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static GameObject Canvas(string name, string? tag = null, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        if (tag is not null) go.tag = tag;
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty element under a parent, placed at an anchor with a size.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, position, size, anchor);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>An element that fills its parent (minus an inset).</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch(inset);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A full-screen panel: a dimming scrim that blocks what lies behind it.</summary>
    public static GameObject Screen(GameObject parent, string name, Color? color = null, bool active = true)
    {
        var go = Fill(parent, name, 0f, active);
        DressScreen(go, color ?? UiStyle.Scrim);
        return go;
    }

    public static Image DressScreen(GameObject go, Color color)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A rounded card in the game's panel look.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = Node(parent, name, anchor, position, size, active);
        DressCard(go);
        return go;
    }

    public static Image DressCard(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.color = UiStyle.Panel;
        img.type = ImageType.Sliced;
        img.cornerRadius = UiStyle.Radius;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                             int fontSize = UiStyle.BodySize, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        return DressLabel(Node(parent, name, anchor, position, size), text, fontSize, color ?? UiStyle.Text, align);
    }

    public static Text DressLabel(GameObject go, string text, int fontSize, Color color, TextAnchor align)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>
    /// A rounded button whose click sends <paramref name="operation"/> (with an optional argument) to
    /// <paramref name="target"/>; an empty operation leaves the click unbound.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
                                GameObject target, string operation, object? argument = null, Color? color = null)
    {
        var b = DressButton(Node(parent, name, anchor, position, size), size, caption, color ?? UiStyle.Primary);
        if (operation.Length > 0) b.onClick.Bind(target, operation, argument);
        return b;
    }

    /// <summary>A rounded button face with a bold caption (child "Text") that shrinks to fit.</summary>
    public static Button DressButton(GameObject go, Vector2 size, string caption, Color color,
                                     int captionSize = UiStyle.ButtonSize, Color? captionColor = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.type = ImageType.Sliced;
        img.cornerRadius = size.Y / 2.6f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (caption.Length > 0)
        {
            var label = Label(go, "Text", caption, Center, Vector2.Zero, size - new Vector2(16, 8), captionSize, captionColor ?? UiStyle.PrimaryText);
            label.fontStyle = FontStyle.Bold;
            label.bestFit = true;
            label.maxFontSize = captionSize;
        }
        return b;
    }

    /// <summary>A horizontal bar: a dark track with a filled image on top; returns the fill.</summary>
    public static Image Bar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        return DressBar(Node(parent, name, anchor, position, size), size, fill);
    }

    public static Image DressBar(GameObject track, Vector2 size, Color fill)
    {
        var bg = track.AddComponent<Image>();
        bg.color = UiStyle.BarTrack;
        bg.type = ImageType.Sliced;
        bg.cornerRadius = size.Y / 2f;
        var f = Fill(track, "Fill", 3f);
        var img = f.AddComponent<Image>();
        img.color = fill;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0f;
        img.cornerRadius = (size.Y - 6f) / 2f;
        return img;
    }

    /// <summary>A ring that empties clockwise: a dark track with a radial fill on top; returns the fill.</summary>
    public static Image DressRing(GameObject track, float diameter, Color fill)
    {
        var bg = track.AddComponent<Image>();
        bg.color = UiStyle.BarTrack;
        bg.type = ImageType.Sliced;
        bg.cornerRadius = diameter / 2f;
        var f = Fill(track, "Fill");
        var img = f.AddComponent<Image>();
        img.color = fill;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 1f;
        return img;
    }

    /// <summary>A HUD plate: a translucent rounded card for read-outs over the race.</summary>
    public static Image DressPlate(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.color = UiStyle.HudPlate;
        img.type = ImageType.Sliced;
        img.cornerRadius = UiStyle.Radius;
        img.raycastTarget = false; // read-outs never catch a touch meant for the controls below
        return img;
    }

    /// <summary>A plain image (a flat colour, or a rounded panel when <paramref name="radius"/> is above 0).</summary>
    public static Image DressImage(GameObject go, Color color, float radius)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        if (radius > 0f)
        {
            img.type = ImageType.Sliced;
            img.cornerRadius = radius;
        }
        return img;
    }

    /// <summary>Makes the label follow the selected language (its text is the key).</summary>
    public static Text Localise(Text label)
    {
        if (label.gameObject.GetComponent<Langauge_Changer_UI_Text>() is null) label.gameObject.AddComponent<Langauge_Changer_UI_Text>();
        return label;
    }

    /// <summary>Makes a button's caption follow the selected language.</summary>
    public static void LocaliseCaption(Button b, string captionKey)
    {
        var caption = b.gameObject.GetComponentInChildren<Text>(true);
        if (caption is null) return;
        Localise(caption);
        // one-word captions shrink to fit rather than break inside the word in another language
        if (!captionKey.Contains(' ')) caption.wrap = false;
    }
}
