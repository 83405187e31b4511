/*
 * Builds random level JSON, language XML, WAV, picture and link-list inputs with CsCheck. Small
 * generators feed larger ones: Number and Word make Scalar, Scalar makes Any, and Mostly puts an
 * arbitrary value in place of a good one about once in 81 draws. Level and language texts then
 * pass through Damaged, while the WAV and picture generators damage their own bytes. Fault rates
 * per part are low because a file has many parts and some files must stay sound enough to get past
 * the first checks. Static fields initialise in textual order, so a generator must stand below the
 * fields it uses.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Korvantis.Tests.Fuzz;

/// <summary>
/// Generators of hostile inputs for the readers: mostly well-formed files with values in and out of
/// range, the rest damaged by a cut, an overwritten or an inserted character.
/// </summary>
internal static class FuzzInputs
{
    // ------------------------------------------------------------------ shared

    private static readonly Gen<double> Number = Gen.Frequency(
        (8, Gen.Double[-300, 300]),
        (2, Gen.Double[0.05, 80]),
        (1, Gen.OneOf(0.0, -1.0, 1e6, 1e308, -1e308, 100000.0, 100000.5, 2000.0, 2000.001, 5e-324, 9999.0, 3600.0, 0.1)),
        (1, Gen.Int.Select(i => (double)i)));

    /// <summary>
    /// Mixes quotes, backslashes and non-ASCII letters, which need escaping, with runs of up to 400
    /// characters for length limits. The last list adds a NUL and half a surrogate pair, which is
    /// not valid Unicode by itself.
    /// </summary>
    private static readonly Gen<string> Word = Gen.Frequency(
        (6, Gen.String[Gen.Char["abcdefgz_ 0#.\"\\\u00e9\u0627"], 0, 12]),
        (1, Gen.Int[0, 400].Select(n => new string('w', n))),
        (1, Gen.OneOf("", " ", "road", "win", "null", "#FFFFFF", "#12345", "\u0000", "\ud800")));

    /// <summary>
    /// Number yields finite values only, which matters because JSON has no NaN or infinity and
    /// writing one would throw. About one scalar in seven is null.
    /// </summary>
    private static readonly Gen<JsonNode?> Scalar = Gen.Frequency(
        (3, Number.Select(d => (JsonNode?)JsonValue.Create(d))),
        (2, Word.Select(s => (JsonNode?)JsonValue.Create(s))),
        (1, Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b))),
        (1, Gen.Const((JsonNode?)null)));

    /// <summary>Any JSON value, nested at most <paramref name="depth"/> deep.</summary>
    public static Gen<JsonNode?> Any(int depth) => depth == 0 ? Scalar : Gen.Frequency(
        (4, Scalar),
        (1, Any(depth - 1).Array[0, 4].Select(a => (JsonNode?)new JsonArray(a))),
        (1, Gen.Select(Word, Any(depth - 1)).Array[0, 4].Select(kv =>
        {
            var o = new JsonObject();
            // The indexer lets a repeated key replace the earlier value, where Add would throw on
            // the duplicate names that Word can easily produce, such as two empty ones.
            foreach (var (k, v) in kv) o[k] = v;
            return (JsonNode?)o;
        })));

    /// <summary>Usually <paramref name="good"/>; now and then any other value in its place.</summary>
    private static Gen<JsonNode?> Mostly(Gen<JsonNode?> good) => Gen.Frequency((80, good), (1, Any(2)));

    /// <summary>A text, or the same text cut short or with one character overwritten or inserted.</summary>
    public static Gen<string> Damaged(Gen<string> texts, string punctuation) => Gen.Select(texts, Gen.Int[0, 14], Gen.Int, Gen.Char[punctuation])
        .Select((t, how, at, c) =>
        {
            // Of the 15 values of how, 0 to 11 leave the text alone, so four in five stay whole.
            // The empty text must leave here too, since its length is the divisor below.
            if (t.Length == 0 || how < 12) return t;
            // The unsigned cast keeps the index in range for negative draws: -1 becomes
            // 4294967295, which modulo 10 is 5. The index stays below the length, so the slice
            // from i + 1 is valid even at the last character.
            int i = (int)((uint)at % (uint)t.Length);
            // With "abcd", i = 1 and c = 'x', the three cases give "a", "axcd" and "axbcd".
            return how switch
            {
                12 => t[..i],
                13 => t[..i] + c + t[(i + 1)..],
                _ => t[..i] + c + t[i..],
            };
        });

    /// <summary>
    /// Three numbers every time; arrays of another length or with other contents come from the Any
    /// branch of Mostly.
    /// </summary>
    private static JsonArray Vec(double x, double y, double z) => new(x, y, z);

    /// <summary>Usually one of <paramref name="good"/>; once in forty times <paramref name="bad"/>.</summary>
    private static Gen<string> Rarely(Gen<string> good, string bad) => Gen.Frequency((40, good), (1, Gen.Const(bad)));

    // ------------------------------------------------------------------ level files

    private static readonly Gen<JsonNode?> GoodPosition =
        Gen.Select(Gen.Double[-400, 400], Gen.Double[-5, 40], Gen.Double[-50, 3000]).Select((x, y, z) => (JsonNode?)Vec(x, y, z));

    /// <summary>
    /// Two tiers of fault: about one draw in 81 is not a vector of this kind at all, and about one
    /// in 81 of the rest is a proper triple whose numbers may be far out of range.
    /// </summary>
    private static readonly Gen<JsonNode?> Position = Mostly(Gen.Frequency(
        (80, GoodPosition),
        (1, Gen.Select(Number, Number, Number).Select((x, y, z) => (JsonNode?)Vec(x, y, z)))));

    /// <summary>
    /// The three ranges differ by axis, so swapping the order of the arguments would change which
    /// angles are tried.
    /// </summary>
    private static readonly Gen<JsonNode?> GoodRotation =
        Gen.Select(Gen.Double[-40, 40], Gen.Double[-180, 180], Gen.Double[-20, 20]).Select((p, y, r) => (JsonNode?)Vec(p, y, r));

    /// <summary>
    /// Has no out-of-range tier like the one in Position; a bad rotation comes from Mostly alone.
    /// </summary>
    private static readonly Gen<JsonNode?> Rotation = Mostly(GoodRotation);

    /// <summary>
    /// Every side is at least 0.2, so zero and negative sizes come from the Number triples in Size.
    /// </summary>
    private static readonly Gen<JsonNode?> GoodSize =
        Gen.Select(Gen.Double[0.2, 30], Gen.Double[0.2, 6], Gen.Double[0.5, 300]).Select((x, y, z) => (JsonNode?)Vec(x, y, z));

    private static readonly Gen<JsonNode?> Size = Mostly(Gen.Frequency(
        (80, GoodSize),
        (1, Gen.Select(Number, Number, Number).Select((x, y, z) => (JsonNode?)Vec(x, y, z)))));

    /// <summary>
    /// The position key is present in every pose, though its value may be null or of the wrong
    /// type. Rotation is left out half the time, so both shapes are tried.
    /// </summary>
    private static Gen<JsonNode?> Pose => Gen.Select(Position, Rotation, Gen.Bool).Select((p, r, withRotation) =>
    {
        var o = new JsonObject { ["position"] = p };
        if (withRotation) o["rotation"] = r;
        return (JsonNode?)o;
    });

    /// <summary>
    /// Takes its parts as generators so that Piece can build a sound and a faulty variety from the
    /// same code. With the faulty one weighted 1 in 201, about 86 % of thirty-piece levels hold
    /// sound pieces throughout.
    /// </summary>
    private static Gen<JsonNode?> PieceOf(Gen<JsonNode?> kind, Gen<JsonNode?> position, Gen<JsonNode?> rotation, Gen<JsonNode?> size, Gen<JsonNode?> material)
        => Gen.Select(kind, position, rotation, size, material, Gen.Int[0, 5])
            .Select((k, pos, rot, sz, mat, ground) =>
            {
                var o = new JsonObject { ["kind"] = k, ["position"] = pos, ["rotation"] = rot, ["size"] = sz, ["material"] = mat };
                // Written for one piece in six and only as false; otherwise the key is absent and
                // the reader's default applies.
                if (ground == 0) o["ground"] = false;
                return (JsonNode?)o;
            });

    /// <summary>
    /// The conversion runs on each draw and so makes a new node. A JsonNode can have just one
    /// parent, and a shared one would throw when added to a second piece.
    /// </summary>
    private static readonly Gen<JsonNode?> Kind = Gen.OneOf("road", "ramp", "kicker", "wall", "platform").Select(s => (JsonNode?)s);
    private static readonly Gen<JsonNode?> MaterialName = Gen.OneOf("road", "ramp", "edge").Select(s => (JsonNode?)s);

    // most pieces are sound, so a level of thirty can pass; a few carry one fault somewhere
    private static readonly Gen<JsonNode?> Piece = Gen.Frequency(
        (200, PieceOf(Kind, GoodPosition, GoodRotation, GoodSize, MaterialName)),
        (1, PieceOf(Mostly(Rarely(Gen.OneOf("road", "ramp"), "loop").Select(s => (JsonNode?)s)), Position, Rotation, Size,
            Mostly(Rarely(Gen.OneOf("road", "edge"), "gold").Select(s => (JsonNode?)s)))));

    /// <summary>
    /// Unlike Pose, this writes a rotation for every zone; the one zone without it is the win zone
    /// that LevelFile7 inserts.
    /// </summary>
    private static Gen<JsonNode?> ZoneOf(Gen<JsonNode?> tag, Gen<JsonNode?> position, Gen<JsonNode?> rotation, Gen<JsonNode?> size)
        => Gen.Select(tag, position, rotation, size)
            .Select((t, pos, rot, sz) => (JsonNode?)new JsonObject { ["tag"] = t, ["position"] = pos, ["rotation"] = rot, ["size"] = sz });

    /// <summary>
    /// Tags are drawn from LevelFile.ZoneTags, so a tag added there is tried without a change here.
    /// A list of twelve comes wholly from the sound branch about 89 % of the time.
    /// </summary>
    private static readonly Gen<JsonNode?> Zone = Gen.Frequency(
        (100, ZoneOf(Gen.OneOf(LevelFile.ZoneTags).Select(s => (JsonNode?)s), GoodPosition, GoodRotation, GoodSize)),
        (1, ZoneOf(Mostly(Rarely(Gen.OneOf(LevelFile.ZoneTags), "checkpoint").Select(s => (JsonNode?)s)), Position, Rotation, Size)));

    /// <summary>
    /// One waypoint in five is an object with a position and a speed, the others bare vectors, so a
    /// single list can mix both forms.
    /// </summary>
    private static readonly Gen<JsonNode?> Waypoint = Gen.Frequency(
        (4, Position),
        (1, Gen.Select(Position, Mostly(Gen.Double[0, 700].Select(s => (JsonNode?)s))).Select((p, s) => (JsonNode?)new JsonObject { ["position"] = p, ["speed"] = s })));

    /// <summary>
    /// The wider gloss range is drawn once in 41 and still falls within 0 to 1 most of the time:
    /// 1.0 of its 1.4 span. Only the remainder tests the limits.
    /// </summary>
    private static readonly Gen<JsonNode?> Materials = Mostly(Gen.Select(
            Rarely(Gen.OneOf("#3C4250", "#FF8C1A", "#FFFFFFAA"), "red"), Gen.Frequency((40, Gen.Double[0, 1]), (1, Gen.Double[-0.2, 1.2])),
            Rarely(Gen.OneOf("Standard", "Unlit/Texture"), "Glow"))
        .Select((color, gloss, shader) => (JsonNode?)new JsonObject
        {
            ["road"] = new JsonObject { ["color"] = color, ["glossiness"] = gloss },
            ["ramp"] = new JsonObject { ["color"] = "#FF8800", ["shader"] = shader },
            ["edge"] = new JsonObject { ["color"] = "#E63946" },
        }));

    /// <summary>A level file text numbered 7, of up to 30 pieces, 12 zones and 12 waypoints.</summary>
    public static readonly Gen<string> LevelFile7 = Damaged(Gen.Select(
            Gen.Select(Mostly(Gen.Frequency((9, Gen.Int[0, 4]), (1, Gen.Int[-1, 5])).Select(e => (JsonNode?)e)), Mostly(Gen.Int[0, 0].Select(z => (JsonNode?)z)), Mostly(Gen.Frequency((9, Gen.Double[1, 3600]), (1, Gen.Double[0, 4000])).Select(t => (JsonNode?)t))),
            Gen.Select(Pose, Pose, Pose),
            Materials,
            Piece.Array[1, 30],
            Gen.Select(Zone.Array[0, 12], Gen.Bool),
            Waypoint.Array[0, 12],
            Gen.Select(Gen.Select(Mostly(Gen.Int[0, 0].Select(z => (JsonNode?)z)), Pose).Array[0, 3], Gen.Int[0, 8]))
        .Select((numbers, poses, materials, pieces, zones, waypoints, extra) =>
        {
            // The level stays 7, so a caller can ask for a matching number. Gen.Int[0, 0] yields
            // 0, so ai_CarNum differs from 0 only when Mostly replaces it.
            var o = new JsonObject
            {
                ["level"] = 7,
                ["name"] = "fuzz",
                ["env_Num"] = numbers.Item1,
                ["ai_CarNum"] = numbers.Item2,
                ["autopilot_time_limit"] = numbers.Item3,
                ["player_start_pos"] = poses.Item1,
                ["ai_Car_spawnPos"] = poses.Item2,
                ["Level_Win_Position"] = poses.Item3,
                ["materials"] = materials,
                ["pieces"] = new JsonArray(pieces),
            };
            var zoneList = new JsonArray(zones.Item1);
            // Half the files get a well-formed win zone in front, whatever the random zones turned
            // out to be. It carries no rotation, and it can bring the list to 13.
            if (zones.Item2) zoneList.Insert(0, new JsonObject { ["tag"] = "win", ["position"] = Vec(0, 0, 400), ["size"] = Vec(14, 6, 4) });
            o["zones"] = zoneList;
            o["waypoints"] = new JsonArray(waypoints);
            var cars = new JsonArray();
            foreach (var (car, pose) in extra.Item1)
            {
                // Pose yields an object every time, never null or another kind, so AsObject cannot
                // fail. Wrapping Pose in Mostly would break this.
                var c = pose!.AsObject();
                c["car"] = car;
                cars.Add(c);
            }
            o["Level_Ai_Cars"] = cars;
            // Values 0 to 2 out of 0 to 8 give a third of the files one handover. The same number
            // serves as both ids, so with few waypoints it can point past the end of their list.
            if (extra.Item2 < 3)
                o["handovers"] = new JsonArray(new JsonObject { ["position"] = Vec(0, 0, 50), ["size"] = Vec(14, 6, 3), ["collider_Id"] = extra.Item2, ["newAI_WayPoint"] = extra.Item2 });
            // The damage characters below are JSON punctuation and parts of numbers, so one
            // overwritten character tends to break the structure or change a value.
            return o.ToJsonString();
        }), "{}[]\":,0-e.");

    // ------------------------------------------------------------------ language files

    private static readonly Gen<string> XmlText = Gen.Frequency(
        (5, Gen.String[Gen.Char["abcPLAY  \n\t\u00e9\u0627\u0644"], 0, 10]),
        (1, Gen.OneOf("&amp;", "&lt;", "&#65;", "&#x627;", "&bogus;", "&#0;", "<", "&", "]]>", "\r\n")),
        (1, Gen.String[Gen.Char["ab<>&"], 0, 6].Select(s => "<![CDATA[" + s + "]]>")),
        (1, Gen.String[Gen.Char["ab-"], 0, 6].Select(s => "<!--" + s + "-->")));

    /// <summary>
    /// The ampersand must be replaced first: done last, it would turn the "&amp;lt;" made from
    /// "&lt;" into "&amp;amp;lt;". The fixed list adds repeated, unquoted and single-quoted
    /// attributes, a namespace prefix and an unknown entity.
    /// </summary>
    private static readonly Gen<string> Attribute = Gen.Frequency(
        (6, Gen.Select(Gen.OneOf("key", "ID", "LANG", "x", "key"), Gen.String[Gen.Char["PLAYab 1\u00e9&<\""], 0, 6])
            .Select((n, v) => " " + n + "=\"" + v.Replace("&", "&amp;").Replace("<", "&lt;").Replace("\"", "&quot;") + "\"")),
        (1, Gen.OneOf(" key=\"A\" key=\"B\"", " key='single'", " key=PLAY", " xmlns:a=\"urn:x\" a:key=\"q\"", " key=\"&bogus;\"")));

    /// <summary>
    /// Depth falls by one per level, so building the generator ends at plain text. Of the ten
    /// values of how, 0 makes a self-closing tag and drops the children, and 1 writes an end tag
    /// that does not match. Two attributes may share a name, which XML forbids.
    /// </summary>
    private static Gen<string> Element(int depth) => depth == 0 ? XmlText : Gen.Frequency(
        (3, XmlText),
        (2, Gen.Select(Gen.OneOf("Text", "b", "i", "Language", "a:b"), Attribute.Array[0, 2], Element(depth - 1).Array[0, 3], Gen.Int[0, 9])
            .Select((name, attrs, children, how) => how == 0
                ? "<" + name + string.Concat(attrs) + "/>"
                : "<" + name + string.Concat(attrs) + ">" + string.Concat(children) + (how == 1 ? "</" + name + "x>" : "</" + name + ">"))));

    /// <summary>Entries nested a random depth, around the reader's limit of 32.</summary>
    private static readonly Gen<string> Nested = Gen.Int[20, 60].Select(n =>
        "<Text key=\"DEEP\">" + string.Concat(Enumerable.Repeat("<b>", n)) + "x" + string.Concat(Enumerable.Repeat("</b>", n)) + "</Text>");

    /// <summary>A language file text: usually a "Language" root with an ID and entries.</summary>
    public static readonly Gen<string> LanguageFile = Damaged(Gen.Select(
            Gen.OneOf("", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n", "\uFEFF", "<!-- made by hand -->", "<!DOCTYPE Language>", "junk"),
            Gen.OneOf("Language", "Language", "Language", "Lang", "language"),
            Gen.OneOf(" ID=\"0\"", " ID=\"1\"", " ID=\"-3\"", " ID=\"one\"", " ID=\"99999999999\"", ""),
            Gen.OneOf(" LANG=\"English\"", " LANG=\"\u0627\u0644\u0639\u0631\u0628\u064a\u0629\"", ""),
            Gen.Frequency((9, Element(3)), (1, Nested)).Array[0, 8],
            Gen.OneOf("", "", "\n", "<x/>", "trailing"))
        .Select((prolog, root, id, lang, entries, tail) => prolog + "<" + root + id + lang + ">" + string.Concat(entries) + "</" + root + ">" + tail),
        "<>/&;\"'=!-[]");

    // ------------------------------------------------------------------ WAV files

    private static readonly Gen<byte[]> FmtChunk = Gen.Select(
            Gen.Frequency((6, Gen.OneOf(1, 3, 0xFFFE)), (1, Gen.Int[0, 0xFFFF])),
            Gen.Frequency((6, Gen.Int[1, 2]), (1, Gen.Int[0, 12])),
            Gen.Frequency((6, Gen.OneOf(22050, 44100, 48000)), (1, Gen.OneOf(0, 999, 1000, 192000, 192001, -1, int.MaxValue))),
            Gen.Frequency((6, Gen.OneOf(8, 16, 24, 32)), (1, Gen.Int[0, 70])),
            Gen.OneOf(16, 16, 18, 40, 14, 0),
            Gen.OneOf(1, 3, 9))
        .Select((format, channels, rate, bits, size, sub) =>
        {
            // At least 48 bytes, so the fixed writes up to offset 33 fit even when the declared
            // size is 0; the return cuts the surplus.
            var b = new byte[8 + Math.Max(size, 40)];
            "fmt "u8.CopyTo(b);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), size);
            // Offsets count from the start of the chunk, 8 bytes before its body. Byte rate at 16
            // and block align at 20 stay zero, so a reader that divides by either meets a zero.
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), (ushort)format);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(10), (ushort)channels);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), rate);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)bits);
            // Start of the sub-format, which counts for format 0xFFFE. It survives the cut below
            // only when size is 40.
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)sub);
            // Cuts to the declared size: with 14 the chunk ends at byte 22, just before the bit
            // depth. The last term is the RIFF pad byte for odd sizes; the sizes listed are even,
            // so it adds nothing now.
            return b[..(8 + size + (size & 1))];
        });

    /// <summary>
    /// A quarter of the samples come from the last two rows, which include NaN, infinities and
    /// values far beyond full scale.
    /// </summary>
    private static readonly Gen<float> Sample = Gen.Frequency(
        (6, Gen.Float[-1, 1]),
        (1, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -7f, float.Epsilon)),
        (1, Gen.Float));

    /// <summary>
    /// A claimed length of -1 means "tell the truth"; about one chunk in seven claims an arbitrary
    /// 32-bit length instead, often far beyond the end of the file.
    /// </summary>
    private static readonly Gen<byte[]> DataChunk = Gen.Select(Sample.Array[0, 64], Gen.Byte.Array[0, 64], Gen.Bool, Gen.Frequency((6, Gen.Const(-1L)), (1, Gen.Long[0, uint.MaxValue])))
        .Select((floats, raw, asFloats, claimed) =>
        {
            // Raw bodies may have any length up to 64, so they need not hold a whole number of
            // samples or frames.
            var body = asFloats ? new byte[floats.Length * 4] : raw;
            if (asFloats) for (int i = 0; i < floats.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), floats[i]);
            var b = new byte[8 + body.Length];
            "data"u8.CopyTo(b);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), claimed < 0 ? (uint)body.Length : (uint)claimed);
            body.CopyTo(b, 8);
            return b;
        });

    /// <summary>
    /// The id "data" is included, so a file can hold a second data chunk or have one before fmt.
    /// Odd bodies get no pad byte, which puts the next chunk one byte before the place where RIFF
    /// padding would have it.
    /// </summary>
    private static readonly Gen<byte[]> OtherChunk = Gen.Select(Gen.OneOf("LIST", "fact", "junk", "data"), Gen.Byte.Array[0, 9], Gen.Frequency((6, Gen.Const(-1L)), (1, Gen.Long[0, uint.MaxValue])))
        .Select((id, body, claimed) =>
        {
            var b = new byte[8 + body.Length];
            Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), claimed < 0 ? (uint)body.Length : (uint)claimed);
            body.CopyTo(b, 8);
            return b;
        });

    /// <summary>A RIFF/WAVE file of a few chunks (fmt, data and others in any order), sometimes damaged.</summary>
    public static readonly Gen<byte[]> WavFile = Gen.Select(
            Gen.Frequency((12, Gen.Const("RIFF")), (1, Gen.OneOf("RIFX", "RIF", ""))),
            Gen.Frequency((12, Gen.Const("WAVE")), (1, Gen.Const("AVI "))),
            Gen.Frequency((10, Gen.Select(FmtChunk, DataChunk).Select((f, d) => new[] { f, d })), (2, Gen.OneOf(FmtChunk, DataChunk, OtherChunk).Array[0, 4])),
            Gen.Bool, OtherChunk,
            Gen.Select(Gen.Int[0, 9], Gen.Int, Gen.Byte))
        .Select((riff, wave, chunks, extraFirst, extra, damage) =>
        {
            var ms = new MemoryStream();
            ms.Write(Encoding.ASCII.GetBytes(riff));
            // Room for the RIFF size, filled in once the total length is known.
            ms.Write(new byte[4]);
            ms.Write(Encoding.ASCII.GetBytes(wave));
            if (extraFirst) ms.Write(extra);
            foreach (var c in chunks) ms.Write(c);
            var b = ms.ToArray();
            // The size counts what follows the first 8 bytes. After a shortened "RIFF" this write
            // lands on part of the "WAVE" tag: with an empty one it replaces all four letters.
            if (b.Length >= 8) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
            var (how, at, value) = damage;
            // Seven files in ten leave undamaged; 7 cuts the file, and 8 and 9 overwrite one byte,
            // possibly with the value it already had.
            if (b.Length == 0 || how < 7) return b;
            int i = (int)((uint)at % (uint)b.Length);
            if (how == 7) return b[..i];
            b[i] = value;
            return b;
        });

    // ------------------------------------------------------------------ pictures and link lists

    /// <summary>Bytes of a picture, damaged at one to three places or cut short, or with its size rewritten.</summary>
    public static Gen<byte[]> Picture(IReadOnlyList<byte[]> seeds) => Gen.Select(
            Gen.Int[0, seeds.Count - 1],
            Gen.Select(Gen.Int, Gen.Byte).Array[0, 3],
            Gen.Int[0, 9],
            Gen.Select(Gen.Int[0, 70000], Gen.Int[0, 70000]))
        .Select((seed, edits, how, size) =>
        {
            // The seeds are shared by all cases, so edits go to a copy; otherwise damage would
            // pile up from case to case. A seed must not be empty, because its length is a divisor
            // below.
            var b = (byte[])seeds[seed].Clone();
            foreach (var (at, value) in edits) b[(int)((uint)at % (uint)b.Length)] = value;
            // One picture in ten is cut, at a point set by the number of edits: for 1000 bytes
            // that is 0, 997, 994 or 991. With no edits the result is empty.
            if (how == 0) return b[..(int)((uint)edits.Length * 997 % (uint)b.Length)];
            // Byte 1 of the PNG signature is 'P', and width and height are big-endian at offsets
            // 16 and 20. The length test keeps both writes inside the array; an edit that hit byte
            // 1 skips this step.
            if (how == 1 && b.Length > 24 && b[1] == 'P')
            {
                // a PNG header claiming any size over a tiny image
                BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), size.Item1);
                BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), size.Item2);
            }
            return b;
        });

    /// <summary>Link-list and geo answers: entries of store links, words and separators.</summary>
    public static readonly Gen<string> LinkList = Gen.Frequency(
        (4, Gen.OneOf(
                Gen.OneOf("https://play.google.com/store/apps/details?id=com.example.game", "market://details?id=", "=", "==x", "id=a=b", "", "\r"),
                Gen.String[Gen.Char["ab=,\n\r:\" /.?&"], 0, 30])
            .Array[0, 12].Select(parts => string.Join(",", parts))),
        (1, Gen.String[Gen.Char["ab=,\n:\"\u0000\ud800"], 0, 200]),
        (1, Gen.Int[0, 3].Select(i => "{\"status\":\"success\",\"country\":\"" + new string('N', i) + "\"," + string.Join(",", Enumerable.Repeat("\"k\":\"v\"", i)) + "}")));

    /// <summary>
    /// Shows up to 96 bytes in hex, so a short failing input can be rebuilt from the message, while
    /// the full length is given either way.
    /// </summary>
    public static string Describe(byte[] b) => b.Length + " bytes: " + Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 96)));

    public static string Describe(string s) => s.Length + " chars: " + (s.Length <= 600 ? s : s[..600] + "...");

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture, where 0.5 might otherwise read
    /// "0,5".
    /// </summary>
    public static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
