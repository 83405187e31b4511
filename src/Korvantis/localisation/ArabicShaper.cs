using System.Globalization;
using System.Text;
using Korvantis.Engine;

namespace Korvantis.Localisation;

/// <summary>How a character takes part in cursive joining (the Unicode joining types).</summary>
public enum JoiningType : byte
{
    /// <summary>Non-joining (U): hamza, digits, punctuation, Latin.</summary>
    NonJoining,
    /// <summary>Right-joining (R): joins only to the letter before it (alef, dal, reh, waw...).</summary>
    Right,
    /// <summary>Dual-joining (D): joins on both sides (beh, seen, lam, yeh...).</summary>
    Dual,
    /// <summary>Join-causing (C): tatweel and ZWJ; neighbours join to it, it has no forms.</summary>
    Causing,
    /// <summary>Transparent (T): harakat and other marks; skipped when looking for neighbours.</summary>
    Transparent,
}

/// <summary>
/// Turns logical-order Arabic text into joined presentation forms laid out left to right, which is
/// what the text renderer needs: it draws one glyph per code point, does no shaping of its own and
/// always advances to the right.
/// </summary>
/// <remarks>
/// Two passes. Shaping picks the isolated, final, initial or medial form of every letter from its
/// joining type and its neighbours (marks are transparent) and builds the lam-alef ligatures.
/// Reordering is a reduced bidi pass (no explicit embeddings or isolates): numbers, Latin words and
/// the punctuation between them keep their reading order inside right-to-left text, brackets are
/// mirrored, and each mark stays after its base so a zero-width mark lands on the glyph drawn just
/// before it. Every line is its own paragraph; its direction comes from its first strong letter.
/// Not for per-frame use: it allocates.
/// </remarks>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Zwnj = '\u200C';
    private const char Zwj = '\u200D';

    // Joining types of U+0600..U+06FF; everything not listed is non-joining apart from marks.
    private static readonly JoiningType[] BlockJoining = BuildBlockJoining();

    // Presentation forms per base letter, in the order isolated, final, initial, medial; 0 = none.
    [ProcessWide] private static readonly Dictionary<char, char[]> Forms = BuildForms(); // built once, only read

    /// <summary>Shapes and reorders <paramref name="text"/> for left-to-right drawing.</summary>
    public static string Fix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        return Reorder(Shape(text));
    }

    /// <summary>The Unicode joining type of one character.</summary>
    public static JoiningType GetJoiningType(char c)
    {
        if (c >= '\u0600' && c <= '\u06FF') return BlockJoining[c - 0x0600];
        if (c == Zwj) return JoiningType.Causing;
        if (c == Zwnj) return JoiningType.NonJoining;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? JoiningType.Transparent
            : JoiningType.NonJoining;
    }

    /// <summary>
    /// The joining behaviour the shaper actually uses: a letter that has no initial and medial
    /// presentation form cannot join forward, and one with no presentation form at all joins to nothing,
    /// because the drawn glyph could not connect.
    /// </summary>
    internal static JoiningType EffectiveJoiningType(char c)
    {
        var jt = GetJoiningType(c);
        if (jt is JoiningType.Right or JoiningType.Dual)
        {
            if (!Forms.TryGetValue(c, out var f)) return JoiningType.NonJoining;
            if (jt == JoiningType.Dual && (f[2] == 0 || f[3] == 0)) return JoiningType.Right;
        }
        return jt;
    }

    /// <summary>Contextual forms and lam-alef ligatures, still in logical order.</summary>
    public static string Shape(string text)
    {
        int n = text.Length;
        var eff = new JoiningType[n];
        for (int i = 0; i < n; i++) eff[i] = EffectiveJoiningType(text[i]);

        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c is Zwj or Zwnj) continue; // their work is done once the neighbours are shaped
            var jt = eff[i];
            if (jt is not (JoiningType.Right or JoiningType.Dual))
            {
                // hamza never joins but still has its isolated form
                sb.Append(jt == JoiningType.NonJoining && Forms.TryGetValue(c, out var alone) ? alone[0] : c);
                continue;
            }

            int prev = i - 1;
            while (prev >= 0 && eff[prev] == JoiningType.Transparent) prev--;
            bool joinsBefore = prev >= 0 && eff[prev] is JoiningType.Dual or JoiningType.Causing;

            int next = i + 1;
            while (next < n && eff[next] == JoiningType.Transparent) next++;

            if (c == Lam && next < n && LamAlef(text[next], joinsBefore) is var lig && lig != 0)
            {
                sb.Append(lig);
                for (int m = i + 1; m < next; m++) sb.Append(text[m]); // marks of the lam
                i = next; // the alef is part of the ligature; its own marks follow as usual
                continue;
            }

            bool joinsAfter = jt == JoiningType.Dual && next < n
                              && eff[next] is JoiningType.Right or JoiningType.Dual or JoiningType.Causing;
            var f = Forms[c];
            int form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            sb.Append(f[form]);
        }
        return sb.ToString();
    }

    private static char LamAlef(char alef, bool final)
    {
        char iso = alef switch
        {
            '\u0622' => '\uFEF5', // with madda above
            '\u0623' => '\uFEF7', // with hamza above
            '\u0625' => '\uFEF9', // with hamza below
            '\u0627' => '\uFEFB',
            _ => '\0',
        };
        if (iso == 0) return '\0';
        return final ? (char)(iso + 1) : iso;
    }

    // ---- reordering ----------------------------------------------------------------------

    private enum Bidi : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, S, WS, ON }

    /// <summary>Puts logical-order text into left-to-right display order, line by line.</summary>
    public static string Reorder(string text)
    {
        var sb = new StringBuilder(text.Length);
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            ReorderLine(text, start, end - start, sb);
            if (nl < 0) break;
            sb.Append('\n');
            start = nl + 1;
        }
        return sb.ToString();
    }

    private static void ReorderLine(string text, int offset, int n, StringBuilder sb)
    {
        if (n == 0) return;
        var orig = new Bidi[n];
        for (int i = 0; i < n; i++) orig[i] = Classify(text, offset + i);

        int paraLevel = 0;
        for (int i = 0; i < n; i++)
        {
            if (orig[i] == Bidi.L) break;
            if (orig[i] is Bidi.R or Bidi.AL) { paraLevel = 1; break; }
        }
        var sos = paraLevel == 1 ? Bidi.R : Bidi.L;

        var t = (Bidi[])orig.Clone();
        // W1: marks (and format characters, which have no direction of their own) take the type before them.
        for (int i = 0; i < n; i++)
            if (t[i] is Bidi.NSM or Bidi.BN) t[i] = i == 0 ? sos : t[i - 1];
        // W2, W3: numbers after Arabic letters are Arabic numbers; Arabic letters are then plain R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.AL) t[i] = Bidi.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == Bidi.AL) t[i] = Bidi.R;
        // W4: one separator between two numbers of the same kind belongs to them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == Bidi.AN && t[i + 1] == Bidi.AN) t[i] = Bidi.AN;
        }
        // W5: currency and percent signs next to European numbers join them.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Bidi.ET) continue;
            int j = i;
            while (j < n && t[j] == Bidi.ET) j++;
            bool touches = (i > 0 && t[i - 1] == Bidi.EN) || (j < n && t[j] == Bidi.EN);
            if (touches) for (int k = i; k < j; k++) t[k] = Bidi.EN;
            i = j - 1;
        }
        // W6: other separators and terminators are neutral.
        for (int i = 0; i < n; i++) if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS) t[i] = Bidi.ON;
        // W7: European numbers in a Latin context are Latin.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.L) t[i] = Bidi.L;
        }
        // N1, N2: neutrals between two sides of one direction take it, others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int j = i;
            while (j < n && IsNeutral(t[j])) j++;
            var before = i == 0 ? sos : StrongOf(t[i - 1]);
            var after = j == n ? sos : StrongOf(t[j]);
            var dir = before == after ? before : sos;
            for (int k = i; k < j; k++) t[k] = dir;
            i = j - 1;
        }

        // I1, I2: levels.
        var level = new byte[n];
        for (int i = 0; i < n; i++)
        {
            level[i] = (byte)(paraLevel == 0
                ? t[i] switch { Bidi.R => 1, Bidi.AN or Bidi.EN => 2, _ => 0 }
                : t[i] switch { Bidi.R => 1, _ => 2 });
        }
        // L1: tabs, the blanks before them and the blanks ending the line sit at the paragraph level.
        bool blankRun = true; // walking back from the line end or from a tab
        for (int i = n - 1; i >= 0; i--)
        {
            if (orig[i] == Bidi.S) { level[i] = (byte)paraLevel; blankRun = true; }
            else if (blankRun && orig[i] is Bidi.WS or Bidi.BN) level[i] = (byte)paraLevel;
            else blankRun = false;
        }

        // Clusters: a base with its marks moves as one piece and keeps its inner order.
        var clusterStart = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            bool continues = i > 0 && (orig[i] == Bidi.NSM || char.IsLowSurrogate(text[offset + i]));
            if (!continues) clusterStart.Add(i);
        }
        int cn = clusterStart.Count;
        var order = new int[cn];
        byte maxLevel = 0;
        for (int c = 0; c < cn; c++)
        {
            order[c] = c;
            if (level[clusterStart[c]] > maxLevel) maxLevel = level[clusterStart[c]];
        }
        // L2: reverse every run at or above each level, from the highest down to level 1.
        for (int lv = maxLevel; lv >= 1; lv--)
        {
            for (int c = 0; c < cn; c++)
            {
                if (level[clusterStart[order[c]]] < lv) continue;
                int d = c;
                while (d < cn && level[clusterStart[order[d]]] >= lv) d++;
                Array.Reverse(order, c, d - c);
                c = d;
            }
        }

        for (int c = 0; c < cn; c++)
        {
            int cs = clusterStart[order[c]];
            int ce = order[c] + 1 < cn ? clusterStart[order[c] + 1] : n;
            bool rtl = (level[cs] & 1) == 1;
            for (int i = cs; i < ce; i++)
            {
                char ch = text[offset + i];
                if (IsBidiControl(ch)) continue;
                sb.Append(rtl ? Mirror(ch) : ch);
            }
        }
    }

    private static bool IsNeutral(Bidi b) => b is Bidi.ON or Bidi.WS or Bidi.S;

    private static Bidi StrongOf(Bidi b) => b is Bidi.L ? Bidi.L : Bidi.R; // numbers count as R here

    private static bool IsBidiControl(char c) => c is '\u200E' or '\u200F' or '\u061C';

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        _ => c,
    };

    private static Bidi Classify(string s, int i)
    {
        char c = s[i];
        switch (c)
        {
            case '\u200E': return Bidi.L;
            case '\u200F': return Bidi.R;
            case '\u061C': return Bidi.AL;
            case '\u200B' or Zwnj or Zwj: return Bidi.BN;
            case '\t' or '\u001F' or '\u000B': return Bidi.S;
            case ' ' or '\u000C' or '\u2028' or '\u205F' or '\u3000': return Bidi.WS;
            case '+' or '-' or '\u2212' or '\u207A' or '\u207B' or '\u208A' or '\u208B' or '\uFE62' or '\uFE63'
                or '\uFF0B' or '\uFF0D': return Bidi.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u066A' or '\u2030' or '\u2031' or '\u212E':
                return Bidi.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044':
                return Bidi.CS;
        }
        if (c >= '0' && c <= '9') return Bidi.EN;
        if (c is '\u00B2' or '\u00B3' or '\u00B9' || (c >= '\u06F0' && c <= '\u06F9')) return Bidi.EN;
        if ((c >= '\u0660' && c <= '\u0669') || c is '\u066B' or '\u066C' || (c >= '\u0600' && c <= '\u0605'))
            return Bidi.AN;
        if (c >= '\u2000' && c <= '\u200A') return Bidi.WS;
        if (c >= '\u00A2' && c <= '\u00A5') return Bidi.ET;
        if (c >= '\u20A0' && c <= '\u20CF') return Bidi.ET;

        var cat = char.IsSurrogatePair(s, i) ? CharUnicodeInfo.GetUnicodeCategory(s, i) : CharUnicodeInfo.GetUnicodeCategory(c);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Bidi.NSM;
        if (cat is UnicodeCategory.Format or UnicodeCategory.Control) return Bidi.BN;

        bool arabic = (c >= '\u0600' && c <= '\u07BF') || (c >= '\u0860' && c <= '\u08FF')
                      || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE');
        if (arabic) return Bidi.AL;
        bool hebrew = (c >= '\u0590' && c <= '\u05FF') || (c >= '\u07C0' && c <= '\u085F')
                      || (c >= '\uFB1D' && c <= '\uFB4F');
        if (hebrew) return Bidi.R;

        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => Bidi.L,
            UnicodeCategory.Surrogate => Bidi.L,
            _ => Bidi.ON,
        };
    }

    // ---- tables --------------------------------------------------------------------------

    private static JoiningType[] BuildBlockJoining()
    {
        var t = new JoiningType[0x100];
        void Set(int from, int to, JoiningType jt)
        {
            for (int c = from; c <= to; c++) t[c - 0x0600] = jt;
        }
        const JoiningType R = JoiningType.Right, D = JoiningType.Dual, T = JoiningType.Transparent;

        Set(0x0610, 0x061A, T); // honorific signs, small high marks
        Set(0x061C, 0x061C, T); // ALM, a format character
        Set(0x0620, 0x0620, D); // Kashmiri yeh
        Set(0x0622, 0x0625, R); // alef madda, alef hamza above, waw hamza, alef hamza below
        Set(0x0626, 0x0626, D); // yeh hamza
        Set(0x0627, 0x0627, R); // alef
        Set(0x0628, 0x0628, D); // beh
        Set(0x0629, 0x0629, R); // teh marbuta
        Set(0x062A, 0x062E, D); // teh, theh, jeem, hah, khah
        Set(0x062F, 0x0632, R); // dal, thal, reh, zain
        Set(0x0633, 0x063F, D); // seen .. ghain, keheh and farsi yeh variants
        Set(0x0640, 0x0640, JoiningType.Causing); // tatweel
        Set(0x0641, 0x0647, D); // feh, qaf, kaf, lam, meem, noon, heh
        Set(0x0648, 0x0648, R); // waw
        Set(0x0649, 0x064A, D); // alef maksura, yeh
        Set(0x064B, 0x065F, T); // harakat, shadda, sukun and further marks
        Set(0x066E, 0x066F, D); // dotless beh, dotless qaf
        Set(0x0670, 0x0670, T); // superscript alef
        Set(0x0671, 0x0673, R); // alef wasla, alef with wavy hamza
        Set(0x0675, 0x0677, R); // high hamza alef, waw, u
        Set(0x0678, 0x0687, D); // high hamza yeh .. tcheheh
        Set(0x0688, 0x0699, R); // dal and reh variants
        Set(0x069A, 0x06BF, D); // seen .. gaf, lam and noon variants
        Set(0x06C0, 0x06C0, R); // heh with yeh above
        Set(0x06C1, 0x06C2, D); // heh goal
        Set(0x06C3, 0x06CB, R); // teh marbuta goal, waw variants
        Set(0x06CC, 0x06CC, D); // farsi yeh
        Set(0x06CD, 0x06CD, R); // yeh with tail
        Set(0x06CE, 0x06CE, D); // yeh with small v
        Set(0x06CF, 0x06CF, R); // waw with dot above
        Set(0x06D0, 0x06D1, D); // e, yeh with three dots below
        Set(0x06D2, 0x06D3, R); // yeh barree
        Set(0x06D5, 0x06D5, R); // ae
        Set(0x06D6, 0x06DC, T); // Quranic annotation marks
        Set(0x06DF, 0x06E4, T);
        Set(0x06E7, 0x06E8, T);
        Set(0x06EA, 0x06ED, T);
        Set(0x06EE, 0x06EF, R); // dal and reh with inverted v
        Set(0x06FA, 0x06FC, D); // sheen, dad and ghain with dot below
        Set(0x06FF, 0x06FF, D); // heh with inverted v
        return t;
    }

    private static Dictionary<char, char[]> BuildForms()
    {
        var d = new Dictionary<char, char[]>();
        void Two(char b, int iso) => d[b] = [(char)iso, (char)(iso + 1), '\0', '\0'];
        void Four(char b, int iso) => d[b] = [(char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3)];

        d['\u0621'] = ['\uFE80', '\0', '\0', '\0']; // hamza stands alone
        Two('\u0622', 0xFE81);
        Two('\u0623', 0xFE83);
        Two('\u0624', 0xFE85);
        Two('\u0625', 0xFE87);
        Four('\u0626', 0xFE89);
        Two('\u0627', 0xFE8D);
        Four('\u0628', 0xFE8F);
        Two('\u0629', 0xFE93);
        Four('\u062A', 0xFE95);
        Four('\u062B', 0xFE99);
        Four('\u062C', 0xFE9D);
        Four('\u062D', 0xFEA1);
        Four('\u062E', 0xFEA5);
        Two('\u062F', 0xFEA9);
        Two('\u0630', 0xFEAB);
        Two('\u0631', 0xFEAD);
        Two('\u0632', 0xFEAF);
        Four('\u0633', 0xFEB1);
        Four('\u0634', 0xFEB5);
        Four('\u0635', 0xFEB9);
        Four('\u0636', 0xFEBD);
        Four('\u0637', 0xFEC1);
        Four('\u0638', 0xFEC5);
        Four('\u0639', 0xFEC9);
        Four('\u063A', 0xFECD);
        Four('\u0641', 0xFED1);
        Four('\u0642', 0xFED5);
        Four('\u0643', 0xFED9);
        Four('\u0644', 0xFEDD);
        Four('\u0645', 0xFEE1);
        Four('\u0646', 0xFEE5);
        Four('\u0647', 0xFEE9);
        Two('\u0648', 0xFEED);
        Two('\u0649', 0xFEEF); // no initial or medial form in this block: it never joins forward
        Four('\u064A', 0xFEF1);

        // Persian letters that loan words and names bring in (presentation forms A).
        Four('\u067E', 0xFB56); // peh
        Four('\u0686', 0xFB7A); // tcheh
        Two('\u0698', 0xFB8A);  // jeh
        Four('\u06A9', 0xFB8E); // keheh
        Four('\u06AF', 0xFB92); // gaf
        Four('\u06CC', 0xFBFC); // farsi yeh
        return d;
    }

    /// <summary>Every presentation form the shaper can emit, with the base letter it stands for.</summary>
    internal static IEnumerable<(char Base, int Form, char Glyph)> FormTable()
    {
        foreach (var kv in Forms)
            for (int f = 0; f < 4; f++)
                if (kv.Value[f] != 0) yield return (kv.Key, f, kv.Value[f]);
    }
}
