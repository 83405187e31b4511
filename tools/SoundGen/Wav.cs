/*
 * Converts between float samples and WAV files held whole in memory. WriteMono16 lays out a fixed
 * 44-byte header followed by the samples, each passed through ToPcm, which Program also calls to
 * see the rounded values before writing. ReadMono16 instead walks the chunks, since files from
 * other tools may carry extra ones before the data.
 */
using System.Buffers.Binary;

namespace Korvantis.SoundGen;

/// <summary>Mono 16-bit PCM WAV in and out, the only format our assets use.</summary>
public static class Wav
{
    public static void WriteMono16(string path, float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8. For 22050 samples that is
        // 36 + 44100 = 44136.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: one channel of 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm(samples[i]));
        File.WriteAllBytes(path, bytes);
    }

    public static short ToPcm(float v)
    {
        double x = Math.Round(v * 32767.0);
        // Clamping must come before the cast: 1.2 scales to 39320, which does not fit a short and
        // could wrap to a negative value.
        return (short)Math.Clamp(x, -32768, 32767);
    }

    /// <summary>Reads a mono or stereo 16-bit PCM WAV as mono floats.</summary>
    public static float[] ReadMono16(string path, out int rate)
    {
        var b = File.ReadAllBytes(path).AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        // Zero channels and bits mean no fmt chunk was seen yet, so data that comes before it is
        // rejected below.
        int pos = 12, channels = 0, bits = 0;
        rate = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                // A size beyond the end of the file is cut to the bytes present.
                size = Math.Min(size, b.Length - body);
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                int frames = size / (2 * channels);
                var outp = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(b[(body + (f * channels + c) * 2)..]);
                    // Averaging the channels keeps the mix in range, and 32768 maps the lowest
                    // value to exactly -1.
                    outp[f] = (float)(sum / channels / 32768.0);
                }
                return outp;
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
