using System.Text;
using Korvantis.Localisation;

namespace Korvantis.Tests.Localisation;

public class ArabicShaperTests
{
    // Logical input, then the expected output in drawing order (left to right). Every expected glyph
    // was checked against its Unicode name: ini/med/fin/iso = initial, medial, final, isolated form.
    [Theory]
    // car: seen ini, yeh med, alef fin, reh iso (alef does not join forward), teh marbuta iso
    [InlineData("\u0633\u064A\u0627\u0631\u0629", "\uFE93\uFEAD\uFE8E\uFEF4\uFEB3")]
    // play: lam ini, ain med, beh fin
    [InlineData("\u0644\u0639\u0628", "\uFE90\uFECC\uFEDF")]
    // settings: alef iso, lam-alef-hamza-below iso, ain ini, dal fin, alef iso, dal iso, alef iso, teh iso
    [InlineData("\u0627\u0644\u0625\u0639\u062F\u0627\u062F\u0627\u062A",
        "\uFE95\uFE8D\uFEA9\uFE8D\uFEAA\uFECB\uFEF9\uFE8D")]
    // peace: seen ini, lam-alef fin (the lam joins the seen), meem iso after the alef
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // lam-alef with madda and with hamza above, standing alone
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0644\u0623", "\uFEF7")]
    // rose: waw, reh, dal never join forward, so all three are isolated
    [InlineData("\u0648\u0631\u062F", "\uFEA9\uFEAD\uFEED")]
    // water: meem ini, alef fin, hamza iso
    [InlineData("\u0645\u0627\u0621", "\uFE80\uFE8E\uFEE3")]
    // on: ain ini, lam med, alef maksura fin
    [InlineData("\u0639\u0644\u0649", "\uFEF0\uFEE0\uFECB")]
    // a lone letter is isolated
    [InlineData("\u0628", "\uFE8F")]
    // Persian park: peh ini, alef fin, reh iso, keheh iso
    [InlineData("\u067E\u0627\u0631\u06A9", "\uFB8E\uFEAD\uFE8E\uFB58")]
    public void Letters_take_their_contextual_forms(string logical, string expected)
    {
        Assert.Equal(Hex(expected), Hex(ArabicShaper.Fix(logical)));
    }

    [Theory]
    // he wrote, fully vowelled: kaf ini, teh med, beh fin, each fatha stays after its letter
    [InlineData("\u0643\u064E\u062A\u064E\u0628\u064E", "\uFE90\u064E\uFE98\u064E\uFEDB\u064E")]
    // a shadda between two letters does not break the join: meem ini + shadda, dal fin
    [InlineData("\u0645\u0651\u062F", "\uFEAA\uFEE3\u0651")]
    // a fatha between lam and alef still gives the ligature; the mark follows it
    [InlineData("\u0644\u064E\u0627", "\uFEFB\u064E")]
    // tatweel joins on both sides: beh ini before it, beh fin after it, beh med around it
    [InlineData("\u0628\u0640", "\u0640\uFE91")]
    [InlineData("\u0640\u0628", "\uFE90\u0640")]
    [InlineData("\u0628\u0640\u0628", "\uFE90\u0640\uFE91")]
    // a zero-width non-joiner keeps two behs apart and is dropped; a joiner makes beh initial
    [InlineData("\u0628\u200C\u0628", "\uFE8F\uFE8F")]
    [InlineData("\u0628\u200D", "\uFE91")]
    public void Marks_tatweel_and_joiners_follow_the_joining_rules(string logical, string expected)
    {
        Assert.Equal(Hex(expected), Hex(ArabicShaper.Fix(logical)));
    }

    [Theory]
    // level 5: the number sits left of the word, in its own order
    [InlineData("\u0645\u0633\u062A\u0648\u0649 5", "5 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    [InlineData("\u0645\u0633\u062A\u0648\u0649 12", "12 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    // Arabic-Indic digits keep their order too
    [InlineData("\u0645\u0633\u062A\u0648\u0649 \u0661\u0662", "\u0661\u0662 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    // a number with a separator stays one number
    [InlineData("\u0628 1,500", "1,500 \uFE8F")]
    // mode PRO: the Latin word reads left to right, left of the Arabic
    [InlineData("\u0648\u0636\u0639 PRO", "PRO \uFECA\uFEBF\uFEED")]
    // Arabic inside a Latin line: the line stays left to right, the Arabic word is reversed in place
    [InlineData("OK \u0644\u0639\u0628", "OK \uFE90\uFECC\uFEDF")]
    // discount 50%: the percent sign goes to the far left, as Arabic readers expect
    [InlineData("\u062E\u0635\u0645 50%", "%50 \uFEE2\uFEBC\uFEA7")]
    // 100% free: a percent sign after a number that opens the line belongs to that number
    [InlineData("100% \u0645\u062C\u0627\u0646\u0627", "\uFE8E\uFEE7\uFE8E\uFEA0\uFEE3 100%")]
    // brackets are mirrored inside right-to-left text
    [InlineData("(\u0645\u0631\u062D\u0628\u0627)", "(\uFE8E\uFE92\uFEA3\uFEAE\uFEE3)")]
    // the Arabic question mark ends up on the left
    [InlineData("\u0644\u0627\u061F", "\u061F\uFEFB")]
    // each line is ordered on its own
    [InlineData("\u0644\u0639\u0628\n\u0628 5", "\uFE90\uFECC\uFEDF\n5 \uFE8F")]
    public void Numbers_and_Latin_words_stay_readable(string logical, string expected)
    {
        Assert.Equal(Hex(expected), Hex(ArabicShaper.Fix(logical)));
    }

    [Theory]
    [InlineData("PLAY")]
    [InlineData("LEVEL 7")]
    [InlineData("1:05")]
    [InlineData("")]
    public void Text_without_Arabic_is_unchanged(string text)
    {
        Assert.Equal(text, ArabicShaper.Fix(text));
    }

    [Fact]
    public void Null_gives_an_empty_string()
    {
        Assert.Equal(string.Empty, ArabicShaper.Fix(null));
    }

    // A few joining types of each kind, as Unicode's ArabicShaping data lists them.
    [Theory]
    [InlineData('\u0621', JoiningType.NonJoining)] // hamza
    [InlineData('\u0660', JoiningType.NonJoining)] // Arabic-Indic zero
    [InlineData('\u0627', JoiningType.Right)]      // alef
    [InlineData('\u0629', JoiningType.Right)]      // teh marbuta
    [InlineData('\u0648', JoiningType.Right)]      // waw
    [InlineData('\u0688', JoiningType.Right)]      // ddal
    [InlineData('\u06C0', JoiningType.Right)]      // heh with yeh above
    [InlineData('\u0626', JoiningType.Dual)]       // yeh with hamza
    [InlineData('\u0644', JoiningType.Dual)]       // lam
    [InlineData('\u0649', JoiningType.Dual)]       // alef maksura
    [InlineData('\u06CC', JoiningType.Dual)]       // farsi yeh
    [InlineData('\u0640', JoiningType.Causing)]    // tatweel
    [InlineData('\u200D', JoiningType.Causing)]    // zero-width joiner
    [InlineData('\u200C', JoiningType.NonJoining)] // zero-width non-joiner
    [InlineData('\u064E', JoiningType.Transparent)] // fatha
    [InlineData('\u0670', JoiningType.Transparent)] // superscript alef
    [InlineData('\u06D6', JoiningType.Transparent)] // small high ligature
    [InlineData('\u0301', JoiningType.Transparent)] // a Latin combining accent
    [InlineData('A', JoiningType.NonJoining)]
    public void Joining_types_follow_the_unicode_data(char c, JoiningType expected)
    {
        Assert.Equal(expected, ArabicShaper.GetJoiningType(c));
    }

    [Fact]
    public void Every_presentation_form_decomposes_to_its_base_letter()
    {
        // Compatibility decomposition (from the runtime's own Unicode data) is an independent check
        // of the hand-written form table: each form must fold back to the letter it stands for.
        var bases = new HashSet<char>();
        foreach (var (baseLetter, _, glyph) in ArabicShaper.FormTable())
        {
            Assert.Equal(baseLetter.ToString(), glyph.ToString().Normalize(NormalizationForm.FormKC));
            bases.Add(baseLetter);
        }
        for (char c = '\u0621'; c <= '\u064A'; c++)
        {
            if (c is >= '\u063B' and <= '\u0640') continue; // not letters of the basic alphabet
            Assert.True(bases.Contains(c), $"no forms for U+{(int)c:X4}");
        }
    }

    [Fact]
    public void Shaped_text_keeps_every_letter()
    {
        // Folding each drawn glyph back, right to left, gives the input again: nothing is lost or
        // duplicated, and a lam-alef ligature stands for exactly its two letters.
        const string logical = "\u0627\u0644\u0625\u0639\u062F\u0627\u062F\u0627\u062A \u0633\u0644\u0627\u0645 \u064A\u0628\u0649";
        var shaped = ArabicShaper.Fix(logical);
        var back = new StringBuilder();
        for (int i = shaped.Length - 1; i >= 0; i--) back.Append(shaped[i].ToString().Normalize(NormalizationForm.FormKC));
        Assert.Equal(logical, back.ToString());
    }

    private static string Hex(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s) sb.Append(c < 0x80 && c > 0x20 ? c.ToString() : ((int)c).ToString("X4")).Append(' ');
        return sb.ToString().TrimEnd();
    }
}
