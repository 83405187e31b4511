using System.Numerics;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Korvantis.Engine.Color;
using Texture2D = Korvantis.Engine.Texture2D;
using EImage = Korvantis.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Draws the UI model in the game's style, canvas by canvas in draw order, scaled from the canvas
/// (reference pixels) to the window. Images on buttons take the button look for their state;
/// sliders and toggles draw their own track and knob; scroll areas clip what is inside them.
/// </summary>
internal sealed class RaylibUi : IUiVisitor
{
    private readonly RaylibRenderer _renderer;
    private readonly GpuTextures _textures;
    private readonly TextLayout _layout = new();
    private float _scale = 1f;
    private UiRect _canvasRect;
    private UiRect _currentClip;
    private bool _clipping;
    private int _screenW, _screenH;

    private readonly UiCover _cover;

    public RaylibUi(RaylibRenderer renderer, GpuTextures textures)
    {
        _renderer = renderer;
        _textures = textures;
        _cover = new UiCover(PictureOpaque);
    }

    private EImage? _drawFrom; // while set, the elements drawn before it are hidden by it and skipped

    /// <summary>Whether an opaque image of the UI hides the whole window now (the cameras drawing to it would not be seen).</summary>
    public bool HidesTheWindow(GameWorld world) => _cover.Covers(world);

    /// <summary>While the window is hidden: whether a camera drawing into <paramref name="target"/> would still be seen (a raw image above the cover shows it).</summary>
    public bool SeenAboveTheCover(RenderTexture target) => _cover.ShowsAbove(target.name);

    // a picture held in memory is not read for see-through pixels: taken as see-through
    private bool PictureOpaque(EImage img)
        => img.texture is null && (img.sprite is not { Length: > 0 } sprite || _textures.SpriteOpaque(sprite));

    public void Draw(GameWorld world, int screenW, int screenH)
    {
        _screenW = screenW;
        _screenH = screenH;
        _scale = Canvas.ScaleFor(new Vector2(screenW, screenH));
        var size = Canvas.LayoutSize(new Vector2(screenW, screenH));
        _canvasRect = new UiRect(0, 0, size.X, size.Y);
        _currentClip = _canvasRect;
        _clipping = false;
        if (_ownShapes.Id == 0) { _ownShapes = Rl.GetShapesTexture(); _ownShapesRect = Rl.GetShapesTextureRectangle(); }
        ShapesFrom(_renderer.Bold, CommonLabelSize * _scale);
        // asked again rather than kept from before the cameras: their callbacks may have changed the UI
        _drawFrom = _cover.Covers(world) ? _cover.Top : null;
        UiWalker.Walk(world, this);
        _drawFrom = null;
        if (_clipping) { Rl.EndScissorMode(); _clipping = false; }
        Rl.SetShapesTexture(_ownShapes, _ownShapesRect);
        _shapesId = 0;
    }

    // Most labels are bold at about this size (reference pixels): the plates drawn before the first
    // label take their white from that atlas, so the first label does not start a draw of its own.
    private const float CommonLabelSize = 24f;

    // raylib's own shapes texture, given back after the UI so nothing else draws from an atlas
    private RlTexture _ownShapes;
    private Rectangle _ownShapesRect;
    private uint _shapesId;

    // Plates, buttons and rings take their white from the atlas the last label was drawn from, so a
    // run of labels and the shapes between them is one draw rather than a draw at every change.
    private void ShapesFrom(FontFace font, float size)
    {
        if (!font.Atlas(size, out var atlas, out var white) || atlas.Id == _shapesId) return;
        Rl.SetShapesTexture(atlas, white);
        _shapesId = atlas.Id;
    }

    private Rectangle Px(UiRect r) => new(r.x * _scale, r.y * _scale, r.width * _scale, r.height * _scale);

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    private static bool IsWhite(Color c) => c.r > 0.99f && c.g > 0.99f && c.b > 0.99f;

    private void Clip(UiRect clip)
    {
        bool full = clip.x <= _canvasRect.x && clip.y <= _canvasRect.y && clip.xMax >= _canvasRect.xMax && clip.yMax >= _canvasRect.yMax;
        if (full)
        {
            if (_clipping) { Rl.EndScissorMode(); _clipping = false; }
            _currentClip = clip;
            return;
        }
        if (_clipping && clip == _currentClip) return;
        if (_clipping) Rl.EndScissorMode();
        var p = Px(clip);
        Rl.BeginScissorMode((int)p.X, (int)p.Y, Math.Max(0, (int)MathF.Ceiling(p.Width)), Math.Max(0, (int)MathF.Ceiling(p.Height)));
        _clipping = true;
        _currentClip = clip;
    }

    public void Visit(Component element, UiRect rect, UiRect clip) => Visit(element, rect, clip, Vector2.One);

    public void Visit(Component element, UiRect rect, UiRect clip, Vector2 scale)
    {
        if (_drawFrom is not null)
        {
            if (!ReferenceEquals(element, _drawFrom)) return;
            _drawFrom = null;
        }
        if (clip.width <= 0 || clip.height <= 0) return;
        if (rect.xMax < clip.x || rect.x > clip.xMax || rect.yMax < clip.y || rect.y > clip.yMax) return;
        Clip(clip);
        switch (element)
        {
            case EImage img: DrawImage(img, rect, _scale * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y))); break;
            case RawImage raw: DrawRaw(raw, rect); break;
            case Text text: DrawText(text, rect, scale); break;
            case Slider slider: DrawSlider(slider, rect); break;
            case Toggle toggle: DrawToggle(toggle, rect); break;
        }
        if (element is Selectable { isFocused: true } sel && sel.IsInteractable())
        {
            var r = UiPainter.Inset(Px(rect), -5 * _scale);
            UiPainter.RoundedOutline(r, (Paint.Radius + 5) * _scale, 3 * _scale, Paint.Gold);
        }
    }

    private Selectable? OwningSelectable(Graphic g)
    {
        var comps = g.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.enabled && (s.targetGraphic is null || ReferenceEquals(s.targetGraphic, g))) return s;
        }
        return null;
    }

    private static ButtonLook LookOf(Selectable s)
        => !s.IsInteractable() ? ButtonLook.Disabled : s.isPressed ? ButtonLook.Pressed : s.isHovered || s.isFocused ? ButtonLook.Hover : ButtonLook.Normal;

    // s: screen pixels per reference pixel at the element's own scale, so a growing card's corners,
    // shadow and rim grow with it
    private void DrawImage(EImage img, UiRect rect, float s)
    {
        var px = Px(rect);
        var color = img.color;
        if (color.a <= 0.001f) return;
        var sel = OwningSelectable(img);
        RlTexture? tex = img.texture is not null ? _textures.Get(img.texture) : img.sprite is { Length: > 0 } sprite ? _textures.Sprite(sprite) : null;

        if (sel is Button && tex is null && img.type != ImageType.Filled)
        {
            var face = IsWhite(color) ? Paint.Accent : ToRl(color);
            UiPainter.Button(px, face, LookOf(sel), s, img.type == ImageType.Sliced ? img.cornerRadius : Paint.Radius);
            return;
        }

        var tint = ToRl(color);
        if (sel is Button && tex is not null)
        {
            var look = LookOf(sel);
            if (look == ButtonLook.Hover) tint = Paint.Lighten(tint, 0.12f);
            else if (look == ButtonLook.Pressed) { tint = Paint.Darken(tint, 0.15f); px = UiPainter.Offset(px, 0, 2 * s); }
            else if (look == ButtonLook.Disabled) tint = Paint.WithAlpha(Paint.Darken(tint, 0.45f), 0.8f);
        }

        switch (img.type)
        {
            case ImageType.Filled:
                DrawFilled(img, tex, px, tint);
                break;
            case ImageType.Sliced:
                if (tex is { } st)
                {
                    int bw = st.Width / 3, bh = st.Height / 3;
                    var info = new NPatchInfo { Source = new Rectangle(0, 0, st.Width, st.Height), Left = bw, Right = bw, Top = bh, Bottom = bh, Layout = NPatchLayout.NinePatch };
                    Rl.DrawTextureNPatch(st, info, px, Vector2.Zero, 0, tint);
                }
                else
                {
                    UiPainter.Panel(px, tint, s, img.cornerRadius);
                }
                break;
            default:
                if (tex is { } t) Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), px, Vector2.Zero, 0, tint);
                else Rl.DrawRectangleRec(px, tint);
                break;
        }
    }

    private void DrawFilled(EImage img, RlTexture? tex, Rectangle px, RlColor tint)
    {
        float amount = img.fillAmount;
        switch (img.fillMethod)
        {
            case FillMethod.Radial360:
                if (tex is null)
                {
                    // no picture: a ring that fills from 12 o'clock, over a faint track
                    var c = new Vector2(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f);
                    float outer = MathF.Min(px.Width, px.Height) * 0.5f, inner = outer * 0.74f;
                    Rl.DrawRing(c, inner, outer, 0, 360, 64, Paint.Track);
                    float sweep = 360f * amount * (img.fillClockwise ? 1f : -1f);
                    if (amount > 0) Rl.DrawRing(c, inner, outer, -90f, -90f + sweep, 64, tint);
                }
                else
                {
                    UiPainter.FilledRadial(tex, px, amount, img.fillClockwise, tint);
                }
                break;
            case FillMethod.Vertical:
                UiPainter.FilledVertical(tex, px, amount, img.fillOrigin == 1, tint);
                break;
            default:
                if (tex is null && img.cornerRadius > 0)
                {
                    // a bar: rounded track end to end, the fill rounded too
                    float w = px.Width * amount;
                    if (w <= 0) return;
                    float r = MathF.Min(img.cornerRadius * _scale, px.Height * 0.5f);
                    var fill = img.fillOrigin == 1 ? new Rectangle(px.X + px.Width - w, px.Y, w, px.Height) : new Rectangle(px.X, px.Y, w, px.Height);
                    UiPainter.RoundedRect(fill, MathF.Min(r, w * 0.5f), tint);
                }
                else
                {
                    UiPainter.FilledHorizontal(tex, px, amount, img.fillOrigin == 1, tint);
                }
                break;
        }
    }

    private void DrawRaw(RawImage raw, UiRect rect)
    {
        var px = Px(rect);
        var tint = ToRl(raw.color);
        if (raw.texture is { } t)
        {
            var gt = _textures.Get(t);
            Rl.DrawTexturePro(gt, new Rectangle(0, 0, gt.Width, gt.Height), px, Vector2.Zero, 0, tint);
            return;
        }
        if (raw.textureName is { Length: > 0 } name && RenderTexture.Find(name) is { } rt && _textures.Shown(rt) is { } target)
        {
            // render targets come out upside down
            Rl.DrawTexturePro(target, new Rectangle(0, 0, target.Width, -target.Height), px, Vector2.Zero, 0, tint);
        }
    }

    private void DrawText(Text t, UiRect rect, Vector2 scale)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s) || t.color.a <= 0.001f) return;
        if (!TextLayout.Scaled(rect, scale, out var layoutBox, out var box, out float glyphs)) return;
        var font = t.fontStyle == FontStyle.Bold ? _renderer.Bold : _renderer.Regular;
        _layout.Layout(font, s, t.fontSize, layoutBox, t.wrap, t.bestFit, t.minFontSize, t.maxFontSize);
        int a = (int)t.alignment;
        int h = a % 3, v = a / 3;
        var color = ToRl(t.color);
        // labels of a disabled button fade with it
        var owner = t.gameObject.GetComponentInParent<Selectable>();
        if (owner is Button && !owner.IsInteractable()) color = Paint.WithAlpha(color, 0.5f);
        var pos = new Vector2(rect.x * _scale, rect.y * _scale);
        ShapesFrom(font, _layout.Size * _scale * glyphs);
        if (t.outline)
        {
            var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
            float o = MathF.Max(1f, 2f * _scale);
            _layout.Draw(font, s, pos + new Vector2(o, o), box, h, v, shadow, _scale * glyphs);
            _layout.Draw(font, s, pos + new Vector2(-o * 0.5f, o), box, h, v, shadow, _scale * glyphs);
        }
        _layout.Draw(font, s, pos, box, h, v, color, _scale * glyphs);
    }

    private void DrawSlider(Slider slider, UiRect rect)
    {
        float t = slider.normalizedValue;
        UiPainter.Slider(Px(rect), t, Paint.Accent, slider.IsInteractable(), _scale);
    }

    private void DrawToggle(Toggle toggle, UiRect rect)
    {
        var px = Px(rect);
        float w = MathF.Min(px.Width, px.Height * 1.9f);
        UiPainter.Toggle(new Rectangle(px.X, px.Y, w, px.Height), toggle.isOn ? 1f : 0f, toggle.IsInteractable(), _scale);
    }
}
