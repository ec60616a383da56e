using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace SunnyParcels.Engine.Audio;

/// <summary>
/// Reads "Sounds/coin" as content/Sounds/coin.wav or .ogg: the header for the length, and a WAV's samples for its
/// peak (an OGG's peak counts as full scale).
/// </summary>
public static class AudioClipLoader
{
    // What was read of each sound file (its header and a WAV's peak), with the file's length and write time: a scene
    // loaded again in the same process (each test boots the farm) reads its sounds once. A changed file is read again.
    private static readonly Dictionary<string, (long Length, DateTime Written, float Seconds, int Channels, int Rate, float Peak)> _read = new(StringComparer.Ordinal);

    public static AudioClip? Load(string path)
    {
        string? file = Resources.FindFile(path, ".wav", ".ogg");
        if (file == null) { Log.Warning($"No sound file for \"{path}\""); return null; }
        string name = System.IO.Path.GetFileNameWithoutExtension(file);
        try
        {
            var info = new FileInfo(file);
            long size = info.Length;
            var written = info.LastWriteTimeUtc;
            lock (_read)
            {
                if (_read.TryGetValue(file, out var r) && r.Length == size && r.Written == written)
                    return new AudioClip(name, file, r.Seconds, r.Channels, r.Rate, r.Peak);
            }
            byte[] data = File.ReadAllBytes(file);
            float peak = 1f, length = 0f;
            int channels = 0, rate = 0;
            bool wav = file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && TryWav(data, out length, out channels, out rate);
            if (wav) peak = WavPeak(data);
            else if (!file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || !TryOgg(data, out length, out channels, out rate))
            {
                Log.Warning($"Sound {file} is not a WAV or OGG file we can read");
                return null;
            }
            if (data.Length == size) lock (_read) _read[file] = (size, written, length, channels, rate, peak);
            return new AudioClip(name, file, length, channels, rate, peak);
        }
        catch (IOException e) { Log.Warning($"Sound {file} cannot be read ({e.Message})"); return null; }
    }

    /// <summary>Length, channels and rate from a RIFF/WAVE header.</summary>
    public static bool TryWav(ReadOnlySpan<byte> d, out float length, out int channels, out int rate)
    {
        length = 0f; channels = 0; rate = 0;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int bytesPerSecond = 0;
        for (int at = 12; at + 8 <= d.Length;)
        {
            var id = d.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 4)..]);
            if (size < 0) return false;
            if (id.SequenceEqual("fmt "u8) && at + 24 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 12)..]);
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 16)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0) return false;
                length = Math.Min(size, d.Length - at - 8) / (float)bytesPerSecond;
                return channels > 0 && rate > 0;
            }
            at += 8 + size + (size & 1);
        }
        return false;
    }

    /// <summary>Length from the last page's granule position and the Vorbis identification header.</summary>
    public static bool TryOgg(ReadOnlySpan<byte> d, out float length, out int channels, out int rate)
    {
        length = 0f; channels = 0; rate = 0;
        if (d.Length < 58 || !d[..4].SequenceEqual("OggS"u8)) return false;
        int header = 27 + d[26];
        if (header + 16 > d.Length || d[header] != 1 || !d.Slice(header + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channels = d[header + 11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(d[(header + 12)..]);
        int last = d.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > d.Length || rate <= 0) return false;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(d[(last + 6)..]);
        length = granule > 0 ? granule / (float)rate : 0f;
        return true;
    }

    /// <summary>
    /// The largest sample magnitude of a RIFF/WAVE file, full scale 1: integer PCM of 8, 16, 24 or 32 bits and 32-bit
    /// floats; 1 for any other format or a file without samples, so an unknown clip is never boosted.
    /// </summary>
    public static float WavPeak(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 1f;
        int format = 0, bits = 0;
        for (int at = 12; at + 8 <= d.Length;)
        {
            var id = d.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 4)..]);
            if (size < 0) return 1f;
            if (id.SequenceEqual("fmt "u8) && at + 24 <= d.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 8)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 22)..]);
                if (format == 0xFFFE && at + 34 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d[(at + 32)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                var samples = d.Slice(at + 8, Math.Min(size, d.Length - at - 8));
                float peak = SamplePeak(samples, format, bits);
                return peak > 0f ? peak : 1f;
            }
            at += 8 + size + (size & 1);
        }
        return 1f;
    }

    /// <summary>
    /// The largest magnitude of the whole 16-bit little-endian samples in <paramref name="s"/> (a trailing odd byte is
    /// no sample), as a whole number 0-32768. The music's minute of samples is read at start-up, so the samples go
    /// by vectors: the largest and the smallest of each lane, then the larger of their magnitudes. The vectors are of
    /// a fixed 128 bits, whose code the ahead-of-time images hold (a method over the machine's own width is compiled
    /// at its first call, on the game's thread).
    /// </summary>
    private static int Peak16(ReadOnlySpan<byte> s)
    {
        int count = s.Length / 2, i = 0, peak = 0;
        if (BitConverter.IsLittleEndian && Vector128.IsHardwareAccelerated && count >= Vector128<short>.Count)
        {
            var samples = MemoryMarshal.Cast<byte, short>(s[..(count * 2)]);
            var max = Vector128.Create(short.MinValue);
            var min = Vector128.Create(short.MaxValue);
            for (; i + Vector128<short>.Count <= count; i += Vector128<short>.Count)
            {
                var v = Vector128.Create(samples.Slice(i, Vector128<short>.Count));
                max = Vector128.Max(max, v);
                min = Vector128.Min(min, v);
            }
            for (int lane = 0; lane < Vector128<short>.Count; lane++)
                peak = Math.Max(peak, Math.Max(Math.Abs((int)max[lane]), Math.Abs((int)min[lane])));
        }
        for (; i < count; i++) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(s[(i * 2)..])));
        return peak;
    }

    private static float SamplePeak(ReadOnlySpan<byte> s, int format, int bits)
    {
        float peak = 0f;
        switch (format, bits)
        {
            case (1, 8):
                foreach (byte b in s) peak = Math.Max(peak, Math.Abs(b - 128) / 128f);
                break;
            case (1, 16):
                return Peak16(s) / 32768f;
            case (1, 24):
                for (int i = 0; i + 3 <= s.Length; i += 3) peak = Math.Max(peak, Math.Abs((s[i] | s[i + 1] << 8 | (sbyte)s[i + 2] << 16) / 8388608f));
                break;
            case (1, 32):
                for (int i = 0; i + 4 <= s.Length; i += 4) peak = Math.Max(peak, (float)Math.Abs((double)BinaryPrimitives.ReadInt32LittleEndian(s[i..]) / 2147483648.0));
                break;
            case (3, 32):
                for (int i = 0; i + 4 <= s.Length; i += 4)
                {
                    float v = Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(s[i..]));
                    if (!float.IsFinite(v)) return 1f;
                    peak = Math.Max(peak, v);
                }
                break;
            default:
                return 1f;
        }
        return peak;
    }
}
