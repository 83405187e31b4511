/*
 * Checks how TextLayout breaks text into lines, chooses a font size for a box and separates a
 * label's own size from the scale it is drawn at. A fake font of fixed proportions replaces real
 * glyph metrics, so widths can be worked out by hand: at size 10 a character is 5 wide. Break and
 * Layout leave their result in the TextLayout object, which the tests then read as line ranges and
 * a size.
 */
using System.Numerics;
using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

public class TextLayoutTests
{
    /// <summary>Every character half as wide as the size; an emoji-range codepoint counts once.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size * 0.5f;
    }

    private static string[] Lines(TextLayout l, string s)
    {
        var lines = new string[l.LineCount];
        // LineStart and LineEnd are UTF-16 indices into the source string with the end exclusive,
        // so the space or newline a line broke at is missing from the slices.
        for (int i = 0; i < lines.Length; i++) lines[i] = s[l.LineStart(i)..l.LineEnd(i)];
        return lines;
    }

    /// <summary>
    /// The limit is inclusive: "aaa bbb" is 7 characters, 7 * 5 = 35 wide, so it stays together at
    /// 35 and splits at 34. Empty text still counts as one empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 35f, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 34f, true, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 34f, false, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo three", 500f, true, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 25f, true, new[] { "abcdefghij" })]
    [InlineData("ab cdefghij kl", 25f, true, new[] { "ab", "cdefghij", "kl" })]
    [InlineData("abcdefghij kl", 25f, true, new[] { "abcdefghij", "kl" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces_and_a_long_word_stays_whole(string text, float width, bool wrap, string[] expected)
    {
        var l = new TextLayout();
        l.Break(new Mono(), text, 10f, width, wrap);
        Assert.Equal(expected, Lines(l, text));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_stops_at_the_minimum()
    {
        var l = new TextLayout();
        var m = new Mono();
        // 20 characters in a 200 x 40 box, one line: fits at size 20 (width 200)
        l.Layout(m, "abcdefghijklmnopqrst", 30f, new Vector2(200, 40), wrap: false, bestFit: true, minSize: 10, maxSize: 40);
        // The range below 20 leaves room for a size search that stops a little short of the exact
        // fit.
        Assert.InRange(l.Size, 17f, 20f);
        Assert.Equal(1, l.LineCount);

        // far too long: clamps at the minimum instead of vanishing
        l.Layout(m, new string('x', 400), 30f, new Vector2(200, 40), wrap: false, bestFit: true, minSize: 12, maxSize: 40);
        Assert.Equal(12f, l.Size);

        // without best fit the given size stays while the text fits...
        l.Layout(m, "abc def", 20f, new Vector2(100, 30), wrap: true, bestFit: false, minSize: 12, maxSize: 40);
        Assert.Equal(20f, l.Size);
        // ...a word wider than the box shrinks the text until it fits, whole ("FAHRZEUGSTEUERUNG" on a button)...
        l.Layout(m, "FAHRZEUGSTEUERUNG", 20f, new Vector2(120, 30), wrap: true, bestFit: false, minSize: 12, maxSize: 40);
        Assert.Equal(1, l.LineCount);
        Assert.InRange(17 * l.Size * 0.5f, 100f, 120f);
        // ...and never below half the given size
        l.Layout(m, "abc", 33f, new Vector2(10, 10), wrap: true, bestFit: false, minSize: 12, maxSize: 40);
        Assert.Equal(16.5f, l.Size);
    }

    [Fact]
    public void A_surrogate_pair_is_one_character_and_is_never_split()
    {
        var l = new TextLayout();
        string s = "ab\U0001F600 cd"; // six characters, seven UTF-16 units
        float w = l.Break(new Mono(), s, 10f, 1000f, true);
        Assert.Equal(30f, w);
        // The first three characters take 3 * 5 = 15, exactly the limit. Counting the pair as two
        // would make them 20 wide and break this case.
        l.Break(new Mono(), s, 10f, 15f, true);
        Assert.Equal(new[] { "ab\U0001F600", "cd" }, Lines(l, s));
    }

    [Theory]
    // shown rectangle (a 300 x 80 label at the scale), scale, glyph scale, layout box, drawn box
    [InlineData(300f, 80f, 1f, 1f, 1f, 300f, 80f, 300f, 80f)]
    [InlineData(120f, 32f, 0.4f, 0.4f, 0.4f, 300f, 80f, 300f, 80f)]
    [InlineData(150f, 48f, 0.5f, 0.6f, 0.5f, 300f, 80f, 300f, 96f)]
    public void A_scaled_label_is_laid_out_at_its_own_size_and_drawn_at_the_scale(float w, float h, float sx, float sy,
        float glyphs, float layoutW, float layoutH, float drawW, float drawH)
    {
        // In the uneven case the layout box divides each side by its own scale, 150 / 0.5 = 300
        // and 48 / 0.6 = 80, while the drawn box divides both by the glyph scale, so its height is
        // 48 / 0.5 = 96.
        Assert.True(TextLayout.Scaled(new Korvantis.Engine.UI.UiRect(10, 10, w, h), new Vector2(sx, sy), out var layoutBox, out var drawBox, out float g));
        Assert.Equal(glyphs, g, 4);
        Assert.Equal(layoutW, layoutBox.X, 3);
        Assert.Equal(layoutH, layoutBox.Y, 3);
        Assert.Equal(drawW, drawBox.X, 3);
        Assert.Equal(drawH, drawBox.Y, 3);
    }

    [Fact]
    public void A_growing_label_keeps_the_lines_and_size_of_the_settled_one_and_a_vanishing_one_is_not_drawn()
    {
        var m = new Mono();
        const string text = "Do you enjoy the game? Rate it";
        var settled = new TextLayout();
        settled.Layout(m, text, 26f, new Vector2(300, 80), wrap: true, bestFit: true, minSize: 14, maxSize: 26);
        var growing = new TextLayout();
        // 90 / 0.3 and 24 / 0.3 give back the settled 300 x 80 box, so the wrapping cannot jump
        // while the label grows.
        TextLayout.Scaled(new Korvantis.Engine.UI.UiRect(0, 0, 90, 24), new Vector2(0.3f, 0.3f), out var box, out _, out _);
        growing.Layout(m, text, 26f, box, wrap: true, bestFit: true, minSize: 14, maxSize: 26);
        Assert.Equal(Lines(settled, text), Lines(growing, text));
        Assert.Equal(settled.Size, growing.Size);

        Assert.False(TextLayout.Scaled(new Korvantis.Engine.UI.UiRect(0, 0, 1, 0.2f), new Vector2(0.003f, 0.003f), out _, out _, out _));
    }
}
