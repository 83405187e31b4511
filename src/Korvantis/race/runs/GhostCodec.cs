/*
 * Turns a GhostRecording into one line of text and back. Encode writes a header, the checkpoint
 * times and seven numbers per sample through Writer, appends a checksum, then deflates and
 * base64-encodes the lot. TryDecode runs the same steps backwards through Decode and Reader, and
 * turns a refused text into null plus a reason. Both directions run seven Predictors that must see
 * the same values in the same order, so any change to the field order or the guess has to be made
 * on both sides, with a new Version for texts already saved.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Korvantis;

/// <summary>
/// The saved form of a <see cref="GhostRecording"/>: a small binary (positions in millimetres and
/// rotations in 1/32767ths, each as its miss from the value the two samples before foretell, zig-zag
/// varints), checked by a checksum, deflated and written as base64 text for the saved-value store. A text that does
/// not read back whole is refused with the reason; nothing of it is used.
/// </summary>
public static class GhostCodec
{
    private const uint Magic = 0x3152474B; // "KGR1"
    private const byte Version = 1;
    /// <summary>Longest run kept: an hour of physics steps.</summary>
    public const int MaxSamples = 360_000;
    public const int MaxSplits = 256;
    /// <summary>Longest saved text read (a run of an hour is far below it).</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;
    private const int MaxBinaryLength = 64 * 1024 * 1024;
    /// <summary>
    /// Stored values are whole multiples of these units, so a position of 2.5 m is kept as 2500.
    /// Changing either one rescales recordings that are already saved.
    /// </summary>
    private const float MetresPerUnit = 0.001f, RotationScale = 32767f;
    private const float MaxCoordinate = 1_000_000f;

    public static string Encode(GhostRecording run)
    {
        // The capacity is only a first estimate, since varints differ in length; Writer grows when
        // it is exceeded.
        var w = new Writer(64 + run.Count * 12);
        w.U32(Magic);
        w.Byte(Version);
        w.I32(run.Level);
        w.I32(run.Car);
        w.F32(run.FinishSeconds);
        // The step length is stored so that Decode can refuse a run sampled at another rate, which
        // would replay at the wrong speed.
        w.F32(GhostRecording.StepSeconds);
        w.I32(run.Splits.Length);
        foreach (var s in run.Splits) w.F32(s);
        w.I32(run.Count);
        // each number is written as its miss from a straight-on guess (the last value plus the last
        // change): a car moves smoothly, so the misses are small and pack well
        var guess = new Predictor[7];
        for (int i = 0; i < run.Count; i++)
        {
            var p = run.Positions[i];
            var q = Quaternion.Normalize(run.Rotations[i]);
            // q and -q are the same rotation, so the flip loses nothing.
            if (q.W < 0) q = -q; // one sign for each rotation keeps the changes small
            w.VarLong(guess[0].Miss(M(p.X))); w.VarLong(guess[1].Miss(M(p.Y))); w.VarLong(guess[2].Miss(M(p.Z)));
            w.VarLong(guess[3].Miss(Q(q.X))); w.VarLong(guess[4].Miss(Q(q.Y))); w.VarLong(guess[5].Miss(Q(q.Z))); w.VarLong(guess[6].Miss(Q(q.W)));
        }
        // The checksum is computed before U32 appends it, so it covers all bytes written so far
        // but not itself. The w.Span taken below then includes it.
        w.U32(Checksum(w.Span));
        using var packed = new MemoryStream();
        // Disposing the deflate stream writes its last block, so this block must end before packed
        // is read; leaveOpen keeps packed usable afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(w.Span);
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // explicit length.
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    private static long Q(float v) => (long)MathF.Round(Math.Clamp(v, -1f, 1f) * RotationScale);
    private static long M(float v) => (long)MathF.Round(v / MetresPerUnit);

    // the straight-on guess of one number of the samples, and its correction by what was written
    private struct Predictor
    {
        private long _last, _change;
        private int _seen;

        /// <summary>
        /// With no sample seen the guess is 0, with one it is that value, and from then on a
        /// straight line. The values 1000, 1010, 1021 give guesses 0, 1000, 1020 and so misses
        /// 1000, 10, 1.
        /// </summary>
        private long Guess => _seen == 0 ? 0 : _seen == 1 ? _last : _last + _change;

        public long Miss(long value)
        {
            long miss = value - Guess;
            Take(value);
            return miss;
        }

        /// <summary>
        /// The inverse of Miss: it adds the miss to the same guess, then records the restored value
        /// so the next guess matches the writer's.
        /// </summary>
        public long Value(long miss)
        {
            long value = Guess + miss;
            Take(value);
            return value;
        }

        private void Take(long value)
        {
            if (_seen > 0) _change = value - _last;
            _last = value;
            if (_seen < 2) _seen++;
        }
    }

    /// <summary>Reads a saved run; null with <paramref name="why"/> when it is not a whole, sound recording.</summary>
    public static GhostRecording? TryDecode(string text, out string why)
    {
        why = "";
        try
        {
            return Decode(text);
        }
        catch (GhostFormatException e)
        {
            why = e.Message;
            return null;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException)
        {
            // Bad base64 raises FormatException and a broken deflate stream InvalidDataException;
            // exceptions of other types pass through to the caller.
            why = "not a packed recording (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Signals each refusal by throwing, and checks size and checksum before reading any field.
    /// Counts are range-checked before they size an array or a loop.
    /// </summary>
    private static GhostRecording Decode(string text)
    {
        if (text.Length == 0) throw new GhostFormatException("empty");
        if (text.Length > MaxTextLength) throw new GhostFormatException("longer than " + MaxTextLength + " characters");
        var packed = Convert.FromBase64String(text);
        var bytes = Inflate(packed);
        if (bytes.Length < 4) throw new GhostFormatException("too short");
        var body = bytes.AsSpan(0, bytes.Length - 4);
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != Checksum(body))
            throw new GhostFormatException("checksum does not match (damaged)");
        // The reader ends before the checksum, so its four bytes can't be taken for sample data
        // and AtEnd means the end of the body.
        var r = new Reader(bytes, bytes.Length - 4);
        if (r.U32() != Magic) throw new GhostFormatException("not a recording");
        byte version = r.Byte();
        if (version != Version) throw new GhostFormatException("version " + version + " is not known");
        int level = r.I32();
        int car = r.I32();
        float finish = r.F32();
        float step = r.F32();
        // Written as a negated comparison so that NaN is refused too.
        if (!(MathF.Abs(step - GhostRecording.StepSeconds) < 1e-6f)) throw new GhostFormatException("recorded at " + step + " s a step, not " + GhostRecording.StepSeconds);
        int splits = r.I32();
        if (splits < 0 || splits > MaxSplits) throw new GhostFormatException(splits + " checkpoint times");
        var splitTimes = new float[splits];
        for (int i = 0; i < splits; i++)
        {
            float s = r.F32();
            splitTimes[i] = s == -1f ? s : Seconds(s, "a checkpoint time"); // -1: a checkpoint the run did not pass
        }
        int count = r.I32();
        if (count < 1 || count > MaxSamples) throw new GhostFormatException(count + " samples");
        // The finish may lie up to one second past the time the samples cover.
        if (!float.IsFinite(finish) || finish < 0f || finish > count * GhostRecording.StepSeconds + 1f)
            throw new GhostFormatException("finish time " + finish + " does not fit " + count + " samples");
        var run = new GhostRecording(count) { Level = level, Car = car, FinishSeconds = finish, Splits = splitTimes };
        var guess = new Predictor[7];
        for (int i = 0; i < count; i++)
        {
            // The reads run left to right and must keep Encode's order: position X, Y, Z, then
            // rotation X, Y, Z, W.
            long px = guess[0].Value(r.VarLong()), py = guess[1].Value(r.VarLong()), pz = guess[2].Value(r.VarLong());
            long qx = guess[3].Value(r.VarLong()), qy = guess[4].Value(r.VarLong()), qz = guess[5].Value(r.VarLong()), qw = guess[6].Value(r.VarLong());
            var p = new Vector3(px * MetresPerUnit, py * MetresPerUnit, pz * MetresPerUnit);
            if (!(MathF.Abs(p.X) < MaxCoordinate && MathF.Abs(p.Y) < MaxCoordinate && MathF.Abs(p.Z) < MaxCoordinate))
                throw new GhostFormatException("sample " + i + " lies outside the world");
            var q = new Quaternion(qx / RotationScale, qy / RotationScale, qz / RotationScale, qw / RotationScale);
            float len = q.Length();
            // Rounding leaves the length slightly off 1, which the division below corrects. A
            // length far from 1, zero included, is refused first, so that division stays bounded.
            if (!(len > 0.9f && len < 1.1f)) throw new GhostFormatException("sample " + i + " is not a rotation");
            run.Add(p, Quaternion.Multiply(q, 1f / len));
        }
        if (!r.AtEnd) throw new GhostFormatException("has bytes past its last sample");
        return run;
    }

    private static float Seconds(float s, string what)
    {
        if (!float.IsFinite(s) || s < 0f || s > MaxSamples * GhostRecording.StepSeconds) throw new GhostFormatException(what + " of " + s + " s");
        return s;
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        // The size is checked after each chunk, so a small text that unpacks hugely is stopped at
        // most one buffer past the limit.
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > MaxBinaryLength) throw new GhostFormatException("unpacks to more than " + MaxBinaryLength + " bytes");
        }
        return output.ToArray();
    }

    // FNV-1a: cheap, and any damage that got past the unpacking shows
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        // The multiplication is meant to wrap at 32 bits.
        foreach (var b in data) h = (h ^ b) * 16777619;
        return h;
    }

    /// <summary>
    /// Thrown only below Decode and caught in TryDecode, which hands its message on as the reason.
    /// </summary>
    private sealed class GhostFormatException(string message) : Exception(message);

    private sealed class Writer(int capacity)
    {
        private byte[] _buf = new byte[Math.Max(16, capacity)];
        private int _len;
        public ReadOnlySpan<byte> Span => _buf.AsSpan(0, _len);

        private Span<byte> Take(int n)
        {
            // Growing at least doubles the buffer, keeping copies rare. It also replaces the
            // array, so a span taken earlier no longer sees later writes.
            if (_len + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
            var s = _buf.AsSpan(_len, n);
            _len += n;
            return s;
        }

        public void Byte(byte b) => Take(1)[0] = b;
        public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

        public void VarLong(long v)
        {
            // Zig-zag puts the sign in the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3 and small
            // misses of either sign stay short.
            ulong z = (ulong)((v << 1) ^ (v >> 63));
            // Seven bits go out per byte, lowest first, with the top bit set while more follow:
            // -64 becomes 127 and takes one byte, 64 becomes 128 and takes two, 0x80 0x01.
            while (z >= 0x80) { Byte((byte)(z | 0x80)); z >>= 7; }
            Byte((byte)z);
        }
    }

    private sealed class Reader(byte[] data, int end)
    {
        private int _at;
        public bool AtEnd => _at == end;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (_at + n > end) throw new GhostFormatException("ends early");
            var s = data.AsSpan(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public long VarLong()
        {
            ulong z = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Ten bytes, at shifts 0 to 63, are enough for 64 bits; an eleventh is refused.
                if (shift > 63) throw new GhostFormatException("a number runs past 64 bits");
                byte b = Byte();
                z |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            // Undoes the zig-zag: 3 gives 1 ^ -1 = -2, and 2 gives 1 ^ 0 = 1.
            return (long)(z >> 1) ^ -(long)(z & 1);
        }
    }
}
