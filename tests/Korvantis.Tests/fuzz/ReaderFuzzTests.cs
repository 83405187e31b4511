/*
 * Feeds generated inputs to one reader at a time and checks how each ends. Both theories hand a
 * reader's name to Fuzz, which picks the generator and passes every sample through Bounded to that
 * reader's outcome method. An outcome method turns a result or the expected exception into a short
 * label and asserts on what came back; an exception of another type escapes and fails the sample.
 * Fuzz tallies the labels and at the end checks that the tally adds up and that good and bad
 * inputs both occurred. Level and panel samples share one game world, so they run on a single
 * thread.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Xml;
using System.Xml.Linq;
using CsCheck;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.UI;
using Korvantis.Platform.Web;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace Korvantis.Tests.Fuzz;

/// <summary>
/// Every reader of outside input, fed generated files: each input ends in the reader's result or its
/// documented error (never another exception), within bounded time and memory. The ordinary run
/// tries a couple of thousand inputs per reader; the long run (<see cref="LongRunTheoryAttribute"/>)
/// a hundred thousand.
/// </summary>
public sealed class ReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// These strings are also the case labels in Fuzz and appear in its link-list exemption, so a
    /// name must be changed in all of them; one without a case ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Readers => new() { "level files", "language files", "WAV files", "panel files", "pictures", "link lists" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_few_thousand_inputs_each_end_in_a_result_or_the_readers_error(string reader) => Fuzz(reader, 2000);

    [LongRunTheory]
    [Trait("Category", "LongRun")]
    [MemberData(nameof(Readers))]
    public void A_hundred_thousand_inputs_each_end_in_a_result_or_the_readers_error(string reader) => Fuzz(reader, 100_000);

    private void Fuzz(string reader, long inputs)
    {
        // Sample runs on several threads unless told otherwise, so the tally has to stand
        // concurrent updates.
        var outcomes = new ConcurrentDictionary<string, long>();
        // AddOrUpdate may call the update function again when threads collide; it only computes n
        // + 1, so a retry does not count an input twice.
        void Count(string outcome) => outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
        var clock = Stopwatch.StartNew();
        switch (reader)
        {
            case "level files":
            {
                // accepted levels are built too, so the world lives on this one thread
                using var g = new GameFixture();
                var aiCars = RaceCars.AiCars();
                FuzzInputs.LevelFile7.Sample(json => Count(Bounded(json.Length, () => LevelOutcome(g, aiCars, json))),
                    iter: inputs, threads: 1, print: FuzzInputs.Describe);
                break;
            }
            case "language files":
                FuzzInputs.LanguageFile.Sample(xml => Count(Bounded(xml.Length, () => LanguageOutcome(xml))), iter: inputs, print: FuzzInputs.Describe);
                break;
            case "WAV files":
                FuzzInputs.WavFile.Sample(wav => Count(Bounded(wav.Length, () => WavOutcome(wav))), iter: inputs, print: FuzzInputs.Describe);
                break;
            case "panel files":
            {
                // The fixture comes before PanelInputs, whose constructor creates game objects.
                // Those objects serve as targets for all the samples, hence the single thread
                // below.
                using var g = new GameFixture();
                var panels = new PanelInputs();
                panels.Texts.Sample(p => Count(Bounded(p.Text.Length, () => panels.Outcome(p.File, p.Text))), iter: inputs, threads: 1, print: p => p.File + " " + FuzzInputs.Describe(p.Text));
                break;
            }
            case "pictures":
                FuzzInputs.Picture(PictureSeeds()).Sample(b => Count(Bounded(b.Length, () => PictureOutcome(b))), iter: inputs, print: FuzzInputs.Describe);
                break;
            case "link lists":
                FuzzInputs.LinkList.Sample(t => Count(Bounded(t.Length, () => LinkListOutcome(t))), iter: inputs, print: FuzzInputs.Describe);
                break;
            default:
                throw new ArgumentException(reader);
        }
        output.WriteLine(reader + ": " + inputs + " inputs in " + clock.Elapsed.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s: "
                         + string.Join(", ", outcomes.OrderBy(kv => kv.Key).Select(kv => kv.Key + " " + kv.Value)));
        // A sample is counted only after its outcome method and the cost checks have passed, so
        // the sum proves that all the inputs asked for ran to the end.
        Assert.Equal(inputs, outcomes.Values.Sum());
        // the generator must reach both sides of every reader, or it tests little
        if (reader != "link lists")
        {
            // Prefixes are compared because labels may carry detail, as in "accepted (empty)" or
            // "refused (too deep)". Link lists are exempt, as their only label is "read".
            Assert.Contains(outcomes.Keys, k => k.StartsWith("accepted", StringComparison.Ordinal));
            Assert.Contains(outcomes.Keys, k => k.StartsWith("refused", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Runs one input with a watch on its cost: a hang or a memory blow-up fails the input, not the
    /// machine. The bounds are far above what any input needs; they catch a reader that grows with
    /// the square of its input or trusts a size it was told.
    /// </summary>
    private static string Bounded(long inputLength, Func<string> read)
    {
        // This counter covers the current thread alone, so parallel samples do not disturb each
        // other. It is cumulative: memory already collected still counts, so the bound is on total
        // allocation, not on the peak.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        string outcome = read();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "one input took " + clock.Elapsed);
        // The allowance is 64 MiB plus 64 bytes per character or byte of input: an input of 1,000
        // may allocate up to 67,172,864 bytes.
        Assert.True(allocated < 64L * 1024 * 1024 + 64 * inputLength, "one input of " + inputLength + " allocated " + allocated + " bytes");
        return outcome;
    }

    // ------------------------------------------------------------------ the readers and their documented ends

    private static string LevelOutcome(GameFixture g, IReadOnlyList<Template?> aiCars, string json)
    {
        LevelData level;
        try
        {
            // The name and number given here must agree with the asserts below, which expect
            // "7.json" in the exception and at the start of its message.
            level = LevelFile.Parse(json, "7.json", 7);
        }
        catch (LevelFileException e)
        {
            Assert.Equal("7.json", e.File);
            Assert.False(string.IsNullOrEmpty(e.Field) || string.IsNullOrEmpty(e.Reason), e.Message);
            Assert.Equal("7.json: " + e.Field + ": " + e.Reason, e.Message);
            // Only the part of the field before the first bracket or dot is kept, so
            // "pieces[1].size" is tallied as "refused (pieces)" and indexes do not split the tally
            // into many labels.
            return "refused (" + e.Field.Split('[', '.')[0] + ")";
        }
        Assert.InRange(level.Pieces.Count, 1, LevelFile.MaxPieces);
        var root = LevelBuilder.Build(level, aiCars);
        Assert.Equal("Car_Level", root.tag);
        // The world is reused by the next sample, so the built level is destroyed and a frame run
        // before returning. That work falls under the limits of Bounded too.
        EngineObject.Destroy(root);
        g.Host.RunFrames(1);
        return "accepted";
    }

    /// <summary>
    /// With DTDs prohibited, a DOCTYPE raises XmlException, so such a file has no tree and the
    /// reader under test must refuse it as well.
    /// </summary>
    private static readonly XmlReaderSettings TreeSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private static string LanguageOutcome(string xml)
    {
        // The reader's answer is only stored here; whether it was right is judged once the tree
        // has been tried.
        LanguageFileContent? read = null;
        XmlException? refused = null;
        try { read = LanguageFileReader.Read(xml); }
        catch (XmlException e) { refused = e; }

        // the streaming reader answers as a document tree would, for every file a tree may be built of
        XElement? root = null;
        try
        {
            // A leading byte order mark is stripped because XmlReader takes it for stray text when
            // reading from a string.
            using var r = XmlReader.Create(new StringReader(xml.TrimStart('\uFEFF')), TreeSettings);
            root = XDocument.Load(r).Root;
        }
        catch (XmlException) { }
        // Depth is the number of ancestors of the deepest element: a lone root gives 0, and a root
        // with a child and a grandchild gives 2.
        int depth = root is null ? 0 : root.DescendantsAndSelf().Max(e => e.Ancestors().Count());
        if (root is null || depth > LanguageFileReader.MaxDepth)
        {
            Assert.True(refused is not null, "read, though a tree could not be built or is too deep: " + xml);
            return refused!.Message.Contains("nested deeper", StringComparison.Ordinal) ? "refused (too deep)" : "refused";
        }
        Assert.True(read is not null, "refused (" + refused?.Message + ") what a tree reads: " + xml);
        Assert.Equal(root.Name.LocalName, read!.RootName);
        // The cast yields null for a missing attribute, so the reader must keep a missing ID apart
        // from an empty one.
        Assert.Equal((string?)root.Attribute("ID"), read.Id);
        Assert.Equal((string?)root.Attribute("LANG"), read.Lang);
        // Entries are the root's direct children in file order, repeated keys included. A missing
        // key is null, and Value joins nested text: a PLAY element holding "a" and then a nested
        // "c" must give ("PLAY", "ac").
        Assert.Equal(root.Elements().Select(e => ((string?)e.Attribute("key"), e.Value)).ToList(), read.Entries);
        return "accepted";
    }

    private static string WavOutcome(byte[] wav)
    {
        AudioClip clip;
        try { clip = AudioClip.FromWav("fuzz", wav); }
        catch (InvalidDataException e)
        {
            Assert.False(string.IsNullOrEmpty(e.Message));
            return "refused";
        }
        Assert.InRange(clip.channels, 1, 8);
        Assert.InRange(clip.frequency, 1000, 192000);
        // clip.samples counts per channel, so 10 samples in stereo need room for 20 floats.
        var samples = new float[clip.samples * clip.channels];
        clip.GetData(samples, 0);
        foreach (float s in samples) Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, "sample " + s);
        // A clip without samples is a valid result; its own label shows in the tally how often
        // that happened.
        return clip.samples == 0 ? "accepted (empty)" : "accepted";
    }

    private static string PictureOutcome(byte[] data)
    {
        var picture = PictureReader.TryDecode(data, out string error);
        if (picture is not { } p)
        {
            Assert.False(string.IsNullOrEmpty(error));
            return "refused";
        }
        Assert.InRange(p.Width, 1, PictureReader.MaxSide);
        Assert.InRange(p.Height, 1, PictureReader.MaxSide);
        // Four bytes per pixel: a 6 by 5 picture must give exactly 120.
        Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length);
        return "accepted";
    }

    private static string LinkListOutcome(string text)
    {
        // Entries splits at commas and line breaks, while an entry from CommaEntries may still
        // hold a line break, so the second check leaves that out.
        foreach (var e in LinkLists.Entries(text)) Assert.False(e.Length == 0 || e.Contains(',') || e.Contains('\n'));
        foreach (var e in LinkLists.CommaEntries(text)) Assert.False(e.Length == 0 || e.Contains(','));
        // No particular country is expected; the call only has to return without throwing.
        _ = LinkLists.CountryOf(text);
        var package = LinkLists.PackageOf(text);
        Assert.True(package is null || !package.Contains('='));
        return "read";
    }

    private static byte[][] PictureSeeds()
    {
        var rgba = new byte[6 * 5 * 4];
        // The cast keeps the low byte, so i = 7 gives 259 - 256 = 3. The pixels therefore vary
        // instead of forming one flat colour.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, 6, 5, ColorComponents.RedGreenBlueAlpha, png);
        using var jpg = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, 6, 5, ColorComponents.RedGreenBlueAlpha, jpg, 80);
        // One valid file of each format, so that the generator starts from pictures the reader can
        // accept.
        return [png.ToArray(), jpg.ToArray()];
    }

    /// <summary>The shipped panel files and their style and template tables, damaged, with the targets the start-up scene gives.</summary>
    private sealed class PanelInputs
    {
        private readonly PanelTargets _targets;
        private readonly PanelLibrary _library = PanelLibrary.Shipped;

        public PanelInputs()
        {
            var canvas = Ui.Canvas("Canvas");
            canvas.AddComponent<preloadingscene>();
            var camera = new GameObject("Main Camera");
            play_btn_Sound.AddTo(camera);
            _targets = new PanelTargets { { "controller", canvas }, { "click", camera } };
            // Directory order is not guaranteed; sorting makes an index mean the same file on each
            // run, so a failing sample can be repeated.
            var files = Directory.GetFiles(PanelLibrary.Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            var texts = files.Select(File.ReadAllText).ToArray();
            var names = files.Select(Path.GetFileName).ToArray();
            // a value anywhere in the file replaced by any other, then perhaps a character damaged
            Texts = Gen.Select(Gen.Int[0, files.Length - 1], Gen.Int, FuzzInputs.Any(2), Gen.Int[0, 3])
                .Select((i, at, value, how) => (names[i]!, how == 0 ? texts[i] : Replace(texts[i], at, value)));
            // Damage is also offered to the quarter of samples whose values were left alone (how
            // == 0). The file name stays with the text because Outcome chooses the parser by it.
            Texts = Texts.SelectMany(t => FuzzInputs.Damaged(Gen.Const(t.Text), "{}[]\":,0a-").Select(d => (t.File, d)));
        }

        public Gen<(string File, string Text)> Texts { get; }

        public string Outcome(string file, string text)
        {
            try
            {
                // Styles and templates have parsers of their own; any other name is read as a
                // panel. Only PanelFileException is caught, so broken JSON syntax must also
                // surface as that type.
                if (file == PanelLibrary.StylesFile) PanelLibrary.ParseStyles(text, file);
                else if (file == PanelLibrary.TemplatesFile) PanelLibrary.ParseTemplates(text, file);
                else PanelFile.Parse(text, file, _targets, _library);
                return "accepted";
            }
            catch (PanelFileException e)
            {
                Assert.Equal(file + ": " + e.Node + ": " + e.Reason, e.Message);
                return "refused";
            }
        }

        private static string Replace(string json, int at, System.Text.Json.Nodes.JsonNode? value)
        {
            // The text is parsed afresh for each call, so a replacement never carries over to
            // another sample. Comments and trailing commas are tolerated here and are gone from
            // the text returned.
            var root = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var all = new List<System.Text.Json.Nodes.JsonNode>();
            void Walk(System.Text.Json.Nodes.JsonNode n)
            {
                all.Add(n);
                // A JSON null is a null reference in this tree, with no node to replace, so nulls
                // are passed over.
                if (n is System.Text.Json.Nodes.JsonObject o) foreach (var kv in o) { if (kv.Value is not null) Walk(kv.Value); }
                else if (n is System.Text.Json.Nodes.JsonArray a) foreach (var e in a) { if (e is not null) Walk(e); }
            }
            Walk(root);
            // The cast to uint keeps the index in range for negative numbers: with 10 nodes, -1
            // becomes 4294967295 and picks index 5. The list holds at least the root.
            var target = all[(int)((uint)at % (uint)all.Count)];
            // The root has no parent to be replaced in, so the new value becomes the whole file,
            // with a null value written as "null".
            if (target.Parent is null) return value?.ToJsonString() ?? "null";
            target.ReplaceWith(value);
            return root.ToJsonString();
        }
    }
}
