/*
 * Converts between float samples in -1..1 and WAV files holding 16-bit little-endian PCM. Write
 * builds the whole file in one array, with WriteHeader filling the front and ToPcm each sample,
 * and saves it in one go. Read walks the chunks until it meets the sample data, so it also accepts
 * files with other chunks in between. WavCaptureWriter shares WriteHeader and ToPcm to stream the
 * same format, rewriting the header as its data grows. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Inkblade.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM WAV files (the capture's format, and renders of single sounds).</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>Writes float samples (interleaved when stereo), clamped to -1..1, as 16-bit PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        WriteHeader(bytes, channels, sampleRate, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderBytes + 2 * i), ToPcm(samples[i]));
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The samples of a 16-bit PCM WAV file as floats, with its channel count and rate.</summary>
    public static float[] Read(string path, out int channels, out int sampleRate)
    {
        var bytes = File.ReadAllBytes(path);
        // The length test comes first, so the two slices after it stay in range. The RIFF size
        // field is not checked.
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{path}' is not a WAV file");
        channels = 0;
        sampleRate = 0;
        int bits = 0;
        int at = 12;
        // A chunk starts with a four-byte id and a four-byte size, so fewer than 8 bytes left
        // cannot hold another one.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format != 1 || bits != 16) throw new InvalidDataException($"'{path}' is not 16-bit PCM");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples cannot be handed back without a channel count, and channels stays 0
                // until a format chunk has been read.
                if (channels == 0) throw new InvalidDataException($"'{path}' has its data before its format");
                // A capture cut off before its header was last updated still holds what was written.
                int length = Math.Min(size <= 0 ? int.MaxValue : size, bytes.Length - body) / 2;
                // Length counts samples over all channels, not frames. The halving drops an odd
                // last byte: 7 bytes give 3 samples.
                var samples = new float[length];
                for (int i = 0; i < length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2 * i)) / 32768f;
                return samples;
            }
            // Chunks are padded to an even length, but the size leaves the padding out: a body at
            // 44 with size 3 puts the next chunk at 48.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"'{path}' has no data chunk");
    }

    internal static short ToPcm(float sample)
    {
        // Clamping comes before scaling so that loud samples flatten instead of wrapping round in
        // the cast. Scaling by 32767 maps -1..1 to -32767..32767; Read divides by 32768, so 1
        // comes back as about 0.99997.
        float s = Math.Clamp(sample, -1f, 1f) * 32767f;
        return (short)MathF.Round(s);
    }

    /// <summary>
    /// The span must hold at least HeaderBytes; dataBytes counts the sample bytes alone.
    /// </summary>
    internal static void WriteHeader(Span<byte> header, int channels, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data. A caller
        // must keep dataBytes low enough for this sum to fit an int.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, then bytes per frame: stereo at 48000 gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }
}
