/*
 * Tests the WAV writer and reader and the on-screen caption list, using generated samples,
 * hand-built bytes and a clock moved by explicit ticks. The round trip writes through WavFileSink
 * to a temporary file and reads it back with WavReader; the other WAV tests feed the converter or
 * the reader directly. The reader returns null and a reason instead of throwing when it cannot use
 * the bytes.
 */
using System.Buffers.Binary;
using Sneakpaw.Engine.Audio;

namespace Sneakpaw.Engine.Tests.Audio;

public class WavAndCaptionTests
{
    [Fact]
    public void A_wav_written_reads_back_the_same_samples_and_appears_only_when_finished()
    {
        string file = Path.Combine(Path.GetTempPath(), $"sneakpaw-{Guid.NewGuid():N}.wav");
        try
        {
            var samples = Enumerable.Range(0, 20000).Select(i => MathF.Sin(i * 0.01f) * 0.8f).ToArray();
            var sink = new WavFileSink(file);
            // Two writes of uneven size must join without a gap. The file takes its final name
            // only on Dispose, so nobody can pick up a half-written one.
            sink.Write(samples.AsSpan(0, 12345));
            sink.Write(samples.AsSpan(12345));
            Assert.False(File.Exists(file));
            sink.Dispose();
            var back = WavReader.Read(File.ReadAllBytes(file), out var why);
            Assert.Null(why);
            Assert.Equal(samples.Length, back!.Length);
            // Samples are stored as 16-bit integers, so up to two steps of 1/32768 are allowed for
            // rounding.
            for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - back[i]) <= 2f / 32768f, $"sample {i}: {samples[i]} read back as {back[i]}");
            Assert.False(File.Exists(file + ".part"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Full_scale_is_clamped_and_never_wraps()
    {
        Assert.Equal(short.MaxValue, WavFileSink.ToPcm16(3f));
        // The negative limit is -32767, not -32768, so both directions scale alike.
        Assert.Equal(-short.MaxValue, WavFileSink.ToPcm16(-3f));
    }

    [Fact]
    public void Eight_bit_stereo_at_another_rate_becomes_mono_at_the_mixers_rate()
    {
        const int rate = 22050, frames = 2205;
        // A 44-byte header, then one byte per channel per frame. The fields the test leaves at
        // zero, such as the RIFF size and the byte rate, do not stop the reader.
        var wav = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(wav); "WAVE"u8.CopyTo(wav.AsSpan(8)); "fmt "u8.CopyTo(wav.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 8);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), frames * 2);
        for (int i = 0; i < frames; i++) { wav[44 + i * 2] = 192; wav[45 + i * 2] = 128; } // left +0.5, right 0
        var mono = WavReader.Read(wav, out _)!;
        // 2205 frames at 22050 Hz last a tenth of a second, which is 4410 samples at 44100 Hz.
        // Each is the mean of the two channels, (0.5 + 0) / 2 = 0.25.
        Assert.Equal(frames * 2, mono.Length);
        Assert.Equal(0.25f, mono[100], 3);
    }

    /// <summary>
    /// The second row has the RIFF and WAVE marks and an empty data chunk, but no format chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wav at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    public void What_is_not_a_wav_it_reads_is_refused_with_why(string text)
    {
        Assert.Null(WavReader.Read(System.Text.Encoding.ASCII.GetBytes(text), out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Captions_show_only_when_on_refresh_on_repeat_and_go_after_their_time()
    {
        var f = new CaptionFeed();
        f.Show("Shot fired");
        Assert.Equal(0, f.Count);
        f.Enabled = true;
        f.Show("Shot fired");
        f.Show("Power on");
        f.Tick(2f);
        f.Show("Shot fired");                     // fresh again, and the newest
        Assert.Equal(["Power on", "Shot fired"], Enumerable.Range(0, f.Count).Select(f.Text));
        // Power on is now 2.6 seconds old and gone, while the refreshed shot is only 0.6 old.
        f.Tick(0.6f);
        Assert.False(f.IsShowing("Power on"));
        Assert.True(f.IsShowing("Shot fired"));
        // Three more would make four captions; the oldest gives way.
        f.Show("a"); f.Show("b"); f.Show("c");
        Assert.Equal(CaptionFeed.MaxShown, f.Count);
        Assert.False(f.IsShowing("Shot fired"));
    }
}
