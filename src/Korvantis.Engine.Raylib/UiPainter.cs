using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The game's palette (<see cref="Korvantis.Engine.UI.UiStyle"/>) in the window's colour type, converted
/// once; the shading helpers derive hover, pressed and disabled looks from it.
/// </summary>
internal static class Paint
{
    public static readonly Color PanelRim = From(UiStyle.PanelRim);
    public static readonly Color Accent = From(UiStyle.Primary);
    public static readonly Color Success = From(UiStyle.Success);
    public static readonly Color Gold = From(UiStyle.Gold);
    public static readonly Color Text = From(UiStyle.Text);
    public static readonly Color DisabledFace = From(UiStyle.DisabledFace);
    public static readonly Color DisabledLip = From(UiStyle.DisabledLip);
    public static readonly Color DisabledText = From(UiStyle.DisabledText);
    public static readonly Color Track = From(UiStyle.Track);
    public static readonly Color Shadow = From(UiStyle.Shadow);

    public const float Radius = UiStyle.Radius;
    public const float ButtonDepth = UiStyle.ButtonDepth;

    private static Color From(Engine.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0f, 255f));

    public static Color Lighten(Color c, float k) => new(
        (byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public static Color Darken(Color c, float k) => new((byte)(c.R * (1 - k)), (byte)(c.G * (1 - k)), (byte)(c.B * (1 - k)), c.A);

    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(a, 0f, 1f)));
}

internal enum ButtonLook { Normal, Hover, Pressed, Disabled }

/// <summary>Draws the style's shapes in window pixels; <c>s</c> is the canvas scale.</summary>
internal static class UiPainter
{
    public static void RoundedRect(Rectangle r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        float m = MathF.Min(r.Width, r.Height);
        float roundness = m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
        if (roundness <= 0.001f) Rl.DrawRectangleRec(r, c);
        else Rl.DrawRectangleRounded(r, roundness, CornerSegments(roundness * m * 0.5f), c);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thick, Color c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        float roundness = Math.Clamp(radius * 2f / m, 0f, 1f);
        Rl.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(roundness * m * 0.5f + thick), thick, c);
    }

    /// <summary>Most segments a quarter circle is drawn with, the count for large corners.</summary>
    public const int MaxCornerSegments = 8;

    /// <summary>
    /// Segments for a quarter circle of <paramref name="radius"/> window pixels: the fewest whose
    /// chords stay within a third of a pixel of the true arc (less than the edge's own stair steps),
    /// so a corner looks the same with far fewer vertices (each costs the software renderer about
    /// 0.15 us to make and draw). Even, since raylib fills two segments per quad, and at least 4,
    /// below which raylib picks its own.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        const float MaxError = 1f / 3f;
        if (radius <= MaxError * 2f) return 4;
        float segment = 2f * MathF.Acos(1f - MaxError / radius); // widest angle whose chord stays within the error
        int n = (int)MathF.Ceiling(MathF.PI * 0.5f / segment);
        n += n & 1;
        return Math.Clamp(n, 4, MaxCornerSegments);
    }

    public static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    public static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>A dialog or HUD plate: soft drop shadow, fill, thin lighter rim.</summary>
    public static void Panel(Rectangle r, Color fill, float s, float radius = Paint.Radius)
    {
        float rad = radius * s;
        RoundedRect(Offset(r, 0, 6 * s), rad, Paint.WithAlpha(Paint.Shadow, fill.A / 255f));
        RoundedRect(r, rad, fill);
        if (fill.A > 150) RoundedOutline(r, rad, MathF.Max(1f, 2f * s), Paint.WithAlpha(Paint.PanelRim, fill.A / 255f));
    }

    /// <summary>
    /// A button: a darker lip below a face, so it reads as pressable; pressing sinks the face onto
    /// the lip, hovering lightens it, disabled goes flat slate.
    /// </summary>
    public static Rectangle Button(Rectangle r, Color face, ButtonLook look, float s, float radius = Paint.Radius)
    {
        float rad = radius * s;
        float depth = Paint.ButtonDepth * s;
        Color lip = Paint.Darken(face, 0.35f);
        Color top = face;
        float sink = 0;
        switch (look)
        {
            case ButtonLook.Hover: top = Paint.Lighten(face, 0.15f); break;
            case ButtonLook.Pressed: top = Paint.Darken(face, 0.08f); sink = depth * 0.8f; break;
            case ButtonLook.Disabled: top = Paint.DisabledFace; lip = Paint.DisabledLip; break;
        }
        var faceRect = new Rectangle(r.X, r.Y + sink, r.Width, r.Height - depth);
        RoundedRect(Offset(r, 0, 3 * s), rad, Paint.Shadow);
        RoundedRect(r, rad, lip);
        RoundedRect(faceRect, rad, top);
        if (look != ButtonLook.Disabled)
        {
            // a soft highlight over the upper half of the face
            var gloss = new Rectangle(faceRect.X + 3 * s, faceRect.Y + 2 * s, faceRect.Width - 6 * s, faceRect.Height * 0.45f);
            RoundedRect(gloss, rad * 0.8f, new Color((byte)255, (byte)255, (byte)255, (byte)(look == ButtonLook.Pressed ? 10 : 34)));
        }
        return faceRect;
    }

    public static void Slider(Rectangle r, float t, Color fill, bool interactable, float s)
    {
        t = Math.Clamp(t, 0f, 1f);
        float trackH = MathF.Max(6 * s, MathF.Min(r.Height * 0.4f, 14 * s));
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        RoundedRect(track, trackH * 0.5f, Paint.Track);
        if (t > 0) RoundedRect(new Rectangle(track.X, track.Y, MathF.Max(trackH, track.Width * t), trackH), trackH * 0.5f, interactable ? fill : Paint.DisabledFace);
        float knob = MathF.Min(r.Height, 30 * s) * 0.5f;
        var c = new Vector2(track.X + track.Width * t, track.Y + trackH * 0.5f);
        Rl.DrawCircleV(c + new Vector2(0, 2 * s), knob, Paint.Shadow);
        Rl.DrawCircleV(c, knob, interactable ? Paint.Text : Paint.DisabledText);
        Rl.DrawCircleV(c, knob * 0.45f, interactable ? fill : Paint.DisabledFace);
    }

    /// <summary>A pill switch; <paramref name="t"/> runs 0 (off) to 1 (on) so it can ease.</summary>
    public static void Toggle(Rectangle r, float t, bool interactable, float s)
    {
        float h = r.Height;
        var on = interactable ? Paint.Success : Paint.DisabledFace;
        var off = new Color(44, 56, 92, 255);
        var bg = new Color(
            (byte)(off.R + (on.R - off.R) * t), (byte)(off.G + (on.G - off.G) * t), (byte)(off.B + (on.B - off.B) * t), (byte)255);
        RoundedRect(r, h * 0.5f, bg);
        float knobR = h * 0.5f - 3 * s;
        var c = new Vector2(r.X + h * 0.5f + (r.Width - h) * t, r.Y + h * 0.5f);
        Rl.DrawCircleV(c + new Vector2(0, 1.5f * s), knobR, Paint.Shadow);
        Rl.DrawCircleV(c, knobR, interactable ? Paint.Text : Paint.DisabledText);
    }

    /// <summary>A tick box: rounded square, check mark when on.</summary>
    public static void CheckBox(Rectangle r, bool on, float s)
    {
        RoundedRect(r, 6 * s, on ? Paint.Success : Paint.Track);
        RoundedOutline(r, 6 * s, 2 * s, on ? Paint.Success : Paint.PanelRim);
        if (!on) return;
        var a = new Vector2(r.X + r.Width * 0.22f, r.Y + r.Height * 0.52f);
        var b = new Vector2(r.X + r.Width * 0.42f, r.Y + r.Height * 0.72f);
        var c = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.30f);
        Rl.DrawLineEx(a, b, 4 * s, Paint.Text);
        Rl.DrawLineEx(b, c, 4 * s, Paint.Text);
    }

    /// <summary>The part of a texture (or plain colour) left of the fill amount.</summary>
    public static void FilledHorizontal(Texture2D? tex, Rectangle r, float amount, bool fromRight, Color c)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        float w = r.Width * amount;
        var dst = new Rectangle(fromRight ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        if (tex is { } t)
        {
            var src = new Rectangle(fromRight ? t.Width * (1 - amount) : 0, 0, t.Width * amount, t.Height);
            Rl.DrawTexturePro(t, src, dst, Vector2.Zero, 0, c);
        }
        else
        {
            Rl.DrawRectangleRec(dst, c);
        }
    }

    /// <summary>The part of a texture (or plain colour) above the bottom by the fill amount (or below the top).</summary>
    public static void FilledVertical(Texture2D? tex, Rectangle r, float amount, bool fromTop, Color c)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        float h = r.Height * amount;
        var dst = new Rectangle(r.X, fromTop ? r.Y : r.Y + r.Height - h, r.Width, h);
        if (tex is { } t)
        {
            var src = new Rectangle(0, fromTop ? 0 : t.Height * (1 - amount), t.Width, t.Height * amount);
            Rl.DrawTexturePro(t, src, dst, Vector2.Zero, 0, c);
        }
        else
        {
            Rl.DrawRectangleRec(dst, c);
        }
    }

    /// <summary>
    /// A radial fill starting at 12 o'clock and running clockwise for the fill amount: a fan of
    /// triangles over the rectangle, mapping the texture (or white) across it.
    /// </summary>
    public static void FilledRadial(Texture2D? tex, Rectangle r, float amount, bool clockwise, Color c)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        // without a picture the fan samples the shapes' white texel rectangle, as plates do
        Rectangle uvs = new(0, 0, 1, 1);
        uint id;
        if (tex is { } t) id = t.Id;
        else
        {
            var shapes = Rl.GetShapesTexture();
            var rect = Rl.GetShapesTextureRectangle();
            id = shapes.Id;
            uvs = new Rectangle(rect.X / shapes.Width, rect.Y / shapes.Height, rect.Width / shapes.Width, rect.Height / shapes.Height);
        }
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // the square's border is straight between eighths of a turn, so one triangle per eighth
        float from = 0;
        while (from < amount)
        {
            float to = MathF.Min(amount, (MathF.Floor(from * 8f + 1e-4f) + 1f) / 8f);
            var p0 = EdgePoint(from, clockwise);
            var p1 = EdgePoint(to, clockwise);
            // degenerate quad = triangle; rlgl batches quads without a mode switch
            Vertex(new Vector2(0.5f, 0.5f));
            if (clockwise) { Vertex(p1); Vertex(p0); Vertex(p0); }
            else { Vertex(p0); Vertex(p1); Vertex(p1); }
            from = to;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 uv)
        {
            Rlgl.TexCoord2f(uvs.X + uv.X * uvs.Width, uvs.Y + uv.Y * uvs.Height);
            Rlgl.Vertex2f(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);
        }
    }

    // Point on the unit square's border (UV space, y down) at fraction f of a turn from 12 o'clock.
    private static Vector2 EdgePoint(float f, bool clockwise)
    {
        float ang = f * MathF.Tau;
        float dx = MathF.Sin(ang) * (clockwise ? 1 : -1);
        float dy = -MathF.Cos(ang);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx / m * 0.5f, 0.5f + dy / m * 0.5f);
    }
}
