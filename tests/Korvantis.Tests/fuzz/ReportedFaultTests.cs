using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Platform.Web;

namespace Korvantis.Tests.Fuzz;

/// <summary>
/// Inputs that once stalled, exhausted or silenced the game, each as it reaches the game from disk or
/// from a server, and the line or result it must end in now.
/// </summary>
public sealed class ReportedFaultTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("faults");

    public void Dispose() => _dir.Delete(true);

    public static TheoryData<string, string> Faults => new()
    {
        // level files: 10 frames took 4.8 s; 120 frames did not finish in 8 minutes; 7.9 GB; 12,500 dash objects
        { "400 overlapping copies of a piece", "level file 7.json: 400 exact copies of earlier pieces or zones were merged into them" },
        { "1,038 pieces in one place", "level file rejected: 7.json: pieces[0]: overlaps more than 16 others" },
        { "a 50 MB level file", "level file rejected: 7.json: (file): is 52428800 bytes, more than 4194304" },
        { "a 99,999 m road", "level file rejected: 7.json: pieces[1].size: must be at most 2000 m in every direction" },
        // language files: ten seconds at a depth of 100k, over a quarter of an hour at a million
        { "language XML nested 100,000 deep", "is damaged (elements are nested deeper than 32 levels" },
        { "language XML nested 1,000,000 deep", "is damaged (the file has 7000061 characters, more than 1048576)" },
        // a looping float WAV with NaN and infinite samples silenced the whole mix
        { "a looping float WAV with NaN and infinite samples", "mix finite, music heard" },
        // found by fuzzing the picture reader: a hang and a gigabyte from a few hundred bytes
        { "a JPEG segment longer than the file", "the picture is damaged (a part runs past the end)" },
        { "a PNG chunk claiming 486 MB", "the picture is damaged (a part runs past the end)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_reported_input_ends_in_its_documented_line(string fault, string line)
    {
        using var g = new GameFixture();
        string result = fault switch
        {
            "400 overlapping copies of a piece" => Level(g, o => { for (int i = 0; i < 400; i++) Pieces(o).Add(Pieces(o)[1]!.DeepClone()); }),
            "1,038 pieces in one place" => Level(g, o =>
            {
                var copies = new JsonArray();
                for (int i = 0; i < 1038; i++)
                {
                    var c = Pieces(o)[1]!.DeepClone();
                    c["position"]![0] = i * 0.01;
                    copies.Add(c);
                }
                o["pieces"] = copies;
            }),
            "a 50 MB level file" => Level(g, _ => { }, padTo: 50 * 1024 * 1024),
            "a 99,999 m road" => Level(g, o => Pieces(o)[1]!["size"] = new JsonArray(14, 1, 99999)),
            "language XML nested 100,000 deep" => Language(g, 100_000),
            "language XML nested 1,000,000 deep" => Language(g, 1_000_000),
            "a looping float WAV with NaN and infinite samples" => Mix(g),
            "a JPEG segment longer than the file" => Picture(LongJpegSegment()),
            "a PNG chunk claiming 486 MB" => Picture(HugePngChunk()),
            _ => throw new ArgumentException(fault),
        };
        Assert.Contains(line, result);
    }

    private static JsonArray Pieces(JsonObject level) => level["pieces"]!.AsArray();

    /// <summary>Shipped level 1 renumbered 7, changed, written to disk and read as the race scene reads it; the log.</summary>
    private string Level(GameFixture g, Action<JsonObject> change, int padTo = 0)
    {
        var o = JsonNode.Parse(File.ReadAllText(LevelFile.PathFor(1)))!.AsObject();
        o["level"] = 7;
        change(o);
        string text = o.ToJsonString();
        if (padTo > text.Length) text += new string(' ', padTo - text.Length);
        File.WriteAllText(Path.Combine(_dir.FullName, "7.json"), text);
        LevelLibrary.TryLoad(7, _dir.FullName);
        return g.World.LogHistory.Text;
    }

    private static string Language(GameFixture g, int depth)
    {
        var xml = "<Language ID=\"0\" LANG=\"x\"><Text key=\"PLAY\">" + string.Concat(Enumerable.Repeat("<b>", depth))
                  + string.Concat(Enumerable.Repeat("</b>", depth)) + "</Text></Language>";
        PlayerPrefs.SetInt(SavedKeys.Language, 0); // the one file given is language 0
        var manager = new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>();
        manager.languageFiles = [LanguageFile.FromText("deep.xml", xml)];
        manager.language_has_been_changed();
        Assert.Empty(manager.key_text_dictionary);
        return g.World.LogHistory.Text;
    }

    private static string Mix(GameFixture g)
    {
        float[] samples = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.5f];
        var body = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), samples[i]);
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        w.Write("RIFF"u8); w.Write(36 + body.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)1); w.Write(44100); w.Write(44100 * 4); w.Write((short)4); w.Write((short)32);
        w.Write("data"u8); w.Write(body.Length); w.Write(body);
        var music = new float[44100];
        Array.Fill(music, 0.25f);

        var loop = new GameObject("loop").AddComponent<AudioSource>();
        loop.clip = AudioClip.FromWav("broken_loop", wav.ToArray());
        loop.loop = true;
        loop.Play();
        var tune = new GameObject("music").AddComponent<AudioSource>();
        tune.clip = AudioClip.FromWav("music", WavCodec.Encode16(music, 1, 44100));
        tune.Play();
        AudioListener.volume = 1f;
        var mix = new float[4410];
        new AudioMixer().Mix(g.World, mix);
        return (mix.All(float.IsFinite) ? "mix finite" : "mix NaN") + (mix.Average() > 0.2f ? ", music heard" : ", music lost");
    }

    private static string Picture(byte[] data)
    {
        var decoded = PictureReader.TryDecode(data, out string error);
        Assert.Null(decoded);
        return error;
    }

    /// <summary>A small JPEG whose first segment says it is 42,512 bytes long.</summary>
    private static byte[] LongJpegSegment()
    {
        var b = Jpeg();
        b[4] = 0xA6;
        b[5] = 0x10;
        return b;
    }

    /// <summary>A 6x5 PNG whose picture-data chunk says it holds 486,539,400 bytes.</summary>
    private static byte[] HugePngChunk()
    {
        var b = Png();
        int idat = 33; // signature 8, header chunk 25
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(idat), 0x1D000088);
        return b;
    }

    private static byte[] Jpeg()
    {
        using var m = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[6 * 5 * 3], 6, 5, StbImageWriteSharp.ColorComponents.RedGreenBlue, m, 80);
        return m.ToArray();
    }

    private static byte[] Png()
    {
        using var m = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[6 * 5 * 4], 6, 5, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }
}
