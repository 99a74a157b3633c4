/*
 * Decodes a whole WAV image held in memory in two passes. The first walks the chunks and only
 * notes the format fields and the data span, so their order does not matter; if a chunk repeats,
 * the last one counts. The second checks the format, averages each frame to one float and passes
 * the result through Resample unless the rate already matches. Refusals come back as null with a
 * reason rather than as an exception.
 */
using System.Buffers.Binary;

namespace Sneakpaw.Engine.Audio;

/// <summary>
/// Reads a PCM WAV file (8, 16 or 24-bit integers or 32-bit floats, any channels, any rate) into
/// mono samples at the mixer's rate. The channels are averaged; another rate is resampled linearly.
/// </summary>
public static class WavReader
{
    /// <summary>The samples, or null with <paramref name="why"/> when the bytes are not a WAV this reads.</summary>
    public static float[]? Read(ReadOnlySpan<byte> wav, out string? why)
    {
        why = null;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) { why = "not a RIFF WAVE file"; return null; }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(at + 4)..]);
            // A size of 2 GB or more reads as negative and is cut to the remaining bytes too; the
            // long sum keeps the comparison from wrapping.
            if (size < 0 || at + 8 + (long)size > wav.Length) size = wav.Length - at - 8; // a truncated last chunk: read what is there
            var body = wav.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]); // extensible: the sub-format
            }
            else if (id.SequenceEqual("data"u8)) { data = body; haveData = true; }
            // Chunks are padded to an even length: a 5-byte body moves on by 14, not 13.
            at += 8 + size + (size & 1);
        }
        if (format == 0 || !haveData) { why = "no fmt or data chunk"; return null; }
        bool pcm = format == 1 && bits is 8 or 16 or 24, floats = format == 3 && bits == 32;
        if (!pcm && !floats) { why = $"format {format} with {bits}-bit samples is not read (PCM 8/16/24-bit or 32-bit float)"; return null; }
        // These bounds also keep the divisors below from being zero.
        if (channels is < 1 or > 8 || rate is < 4000 or > 192000) { why = $"{channels} channels at {rate} Hz is not read"; return null; }
        int bytesPerFrame = bits / 8 * channels;
        // Trailing bytes short of a full frame are dropped: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = data.Length / bytesPerFrame;
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = data[(f * bytesPerFrame + c * bits / 8)..];
                // 8-bit samples are unsigned around 128. In 24-bit ones the top byte carries the
                // sign: 00 00 80 gives −8388608, so −1. Floats pass unscaled.
                sum += bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                    _ => BinaryPrimitives.ReadSingleLittleEndian(s),
                };
            }
            mono[f] = sum / channels;
        }
        return rate == AudioFormat.SampleRate ? mono : Resample(mono, rate);
    }

    private static float[] Resample(float[] samples, int rate)
    {
        // Multiplied as long, since int would overflow from 48,696 samples on.
        long length = (long)samples.Length * AudioFormat.SampleRate / rate;
        var output = new float[length];
        double step = rate / (double)AudioFormat.SampleRate;
        for (long i = 0; i < length; i++)
        {
            double p = i * step;
            int a = (int)p;
            float t = (float)(p - a);
            // At 22050 Hz, 100 samples become 200; the last reads position 99.5, so its right
            // neighbour is clamped to sample 99.
            float x0 = samples[Math.Min(a, samples.Length - 1)], x1 = samples[Math.Min(a + 1, samples.Length - 1)];
            output[i] = x0 + (x1 - x0) * t;
        }
        return output;
    }
}
