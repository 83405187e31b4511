/*
 * Converts between WAV bytes and interleaved float samples, holding no state. Decode walks the
 * file's chunks in order, remembers the layout given by the "fmt " chunk and returns as soon as it
 * has converted the first "data" chunk, so "fmt " has to come earlier. In the other direction
 * Encode16 lets WriteHeader fill the first 44 bytes and then appends each sample through ToPcm16.
 */
using System.Buffers.Binary;

namespace Korvantis.Engine.Audio;

/// <summary>RIFF/WAVE reading (PCM 8/16/24/32 bit and 32-bit float) and 16-bit writing.</summary>
public static class WavCodec
{
    private const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Largest WAV file read (bytes): ten minutes of CD-quality stereo.</summary>
    public const int MaxFileBytes = 128 * 1024 * 1024;

    /// <summary>
    /// The samples of a WAV file, interleaved, in [-1, 1]. Float samples that are not finite become 0
    /// and louder ones are clipped, so one bad sample cannot poison a mix. Throws
    /// <see cref="InvalidDataException"/> for anything that is not a readable WAV file.
    /// </summary>
    public static float[] Decode(ReadOnlySpan<byte> b, out int channels, out int rate)
    {
        if (b.Length > MaxFileBytes) throw new InvalidDataException($"{b.Length} bytes, more than {MaxFileBytes}");
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, bits = 0;
        // Kept as a long because a chunk size can be close to 4 GiB; adding it to an int could
        // wrap and send the walk backwards. The loop condition keeps the int casts below in range.
        long pos = 12;
        channels = 0;
        rate = 0;
        bool haveFmt = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[((int)pos + 4)..]);
            int body = (int)pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length) throw new InvalidDataException("short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                // The extensible form carries the real format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk. If the chunk is too short for that,
                // the format stays 0xFFFE and is refused at the data chunk.
                if (format == FormatExtensible && size >= 26 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) throw new InvalidDataException("data before fmt");
                if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels");
                if (rate < 1000 || rate > 192000) throw new InvalidDataException($"sample rate {rate}");
                int bytesPer = bits / 8;
                // Passing this check also guarantees that bytesPer is at least 1, which the
                // division below relies on.
                bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
                if (!ok) throw new InvalidDataException($"unsupported encoding (format {format}, {bits} bit)");
                // A declared size beyond the end of the file is cut to the bytes present, so a
                // truncated file still yields its samples.
                long avail = Math.Min(size, b.Length - body);
                // Rounds down to whole frames: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames,
                // hence 4 samples.
                int count = (int)(avail / (bytesPer * channels)) * channels;
                var outp = new float[count];
                var d = b.Slice(body, count * bytesPer);
                for (int i = 0; i < count; i++)
                {
                    var s = d.Slice(i * bytesPer, bytesPer);
                    // 8-bit samples are unsigned with silence at 128, the wider ones signed. For
                    // 24 bits the sbyte cast on the top byte extends the sign: bytes 00 00 80
                    // become -8388608, hence -1.
                    outp[i] = (format, bits) switch
                    {
                        (FormatFloat, _) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                        (_, 8) => (s[0] - 128) / 128f,
                        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
                }
                return outp;
            }
            // Chunks are padded to an even length and the pad byte is not in the size: a body at
            // 20 with size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFmt ? "no data chunk" : "no fmt chunk");
    }

    private static float Clean(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    /// <summary>The 44-byte header of a 16-bit PCM file holding <paramref name="frames"/> frames.</summary>
    public static void WriteHeader(Span<byte> h, int channels, int rate, long frames)
    {
        long dataBytes = frames * channels * 2;
        // Capped so that adding 36 below, the header bytes after the RIFF size field, cannot
        // overflow 32 bits.
        uint data32 = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data32 + 36);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data32);
    }

    /// <summary>A whole 16-bit PCM file of interleaved samples (clipped to [-1, 1]).</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var bytes = new byte[44 + interleaved.Length * 2];
        WriteHeader(bytes, channels, rate, interleaved.Length / channels);
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), ToPcm16(interleaved[i]));
        return bytes;
    }

    /// <summary>A sample in -1..1 as 16-bit PCM, clipped at full scale; NaN becomes silence.</summary>
    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        // Full scale maps to ±32767, so only input below -1 can reach -32768. Clamping comes
        // before the cast, as an out-of-range float has no dependable short value.
        float x = MathF.Round(v * 32767f);
        return (short)Math.Clamp(x, -32768f, 32767f);
    }
}
