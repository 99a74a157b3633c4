/*
 * Runs GameHost with real command lines and checks the WAV file that --audio-out leaves behind.
 * Run parses the arguments, plays the game and adds up its frame times; ReadPcm then turns the
 * file into samples, and Rms measures how loud a stretch of them is. The replay tests compare the
 * file's length with game time and look for sound where music or the alarm belongs. The rest cover
 * refused options, a path that cannot be written and a machine with no audio device.
 */
using System.Buffers.Binary;
using Sneakpaw.Desktop.Audio;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Tests.Audio;

/// <summary>--audio-out: the game's mixed output written as a WAV file, in step with game time.</summary>
public class AudioOutTests
{
    /// <summary>
    /// Arguments that do not parse throw with the parser's own message. The callback sums the
    /// unscaled frame times, which gives the game time the file's length is held against; text
    /// written to the error output is dropped.
    /// </summary>
    private static (int Code, string Out, double Seconds) Run(params string[] args)
    {
        var o = CommandLine.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        double seconds = 0;
        int code = GameHost.Run(o, output, new StringWriter(), r => seconds += r.Time.UnscaledDeltaTime);
        return (code, output.ToString(), seconds);
    }

    /// <summary>
    /// Reads by fixed offsets, so it needs the plain 44-byte header: channels at 22, sample rate at
    /// 24, data size at 40, samples from 44. The data size must cover the rest of the file exactly;
    /// 2,000 bytes of data give 1,000 samples.
    /// </summary>
    private static short[] ReadPcm(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));            // mono
        Assert.Equal(AudioFormat.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        var pcm = new short[data / 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return pcm;
    }

    /// <summary>
    /// Loudness of a stretch given in seconds, on a scale where full level is 1. The end is cut to
    /// the file's length; a stretch that starts past the end sums nothing and gives 0, so it counts
    /// as silence.
    /// </summary>
    private static double Rms(short[] pcm, double fromSeconds, double toSeconds)
    {
        int a = (int)(fromSeconds * AudioFormat.SampleRate), b = Math.Min(pcm.Length, (int)(toSeconds * AudioFormat.SampleRate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += pcm[i] / 32768.0 * (pcm[i] / 32768.0);
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    [Fact]
    public void A_headless_replay_writes_its_sound_as_long_as_its_game_time_with_music_under_title_and_level()
    {
        string wav = Path.Combine(Path.GetTempPath(), $"sneakpaw-{Guid.NewGuid():N}.wav");
        try
        {
            var run = Run("--headless", "--replay", MixedReplay.Solution("gun-target"), "--audio-out", wav);
            Assert.Equal(GameHost.ExitWon, run.Code);
            Assert.Contains("audio: ", run.Out);
            var pcm = ReadPcm(wav);
            // Allows for rounding to whole samples: a game time worth 1000.4 samples accepts 999
            // to 1001.
            Assert.InRange(pcm.Length, (long)Math.Floor(run.Seconds * AudioFormat.SampleRate) - 1, (long)Math.Ceiling(run.Seconds * AudioFormat.SampleRate));
            // Widened to int first, because Math.Abs on a short of -32768 throws instead of
            // failing the check.
            Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue, "the file reaches full scale");
            Assert.True(Rms(pcm, 0.05, 0.45) > 0.003, "no music under the title");
            // Measured back from the end of game time, so it does not depend on how long the
            // solution takes.
            Assert.True(Rms(pcm, run.Seconds - 2.5, run.Seconds - 1.0) > 0.003, "no music under the level");
            Assert.False(File.Exists(wav + ".part"));
        }
        finally { File.Delete(wav); }
    }

    [Fact]
    public void A_failing_replay_is_heard_out_past_its_catch_with_the_alarm_in_the_file()
    {
        string wav = Path.Combine(Path.GetTempPath(), $"sneakpaw-{Guid.NewGuid():N}.wav");
        try
        {
            var run = Run("--headless", "--replay", MixedReplay.Fixture("first-guard-caught.replay"), "--audio-out", wav);
            Assert.Equal(GameHost.ExitFailed, run.Code);
            var line = run.Out.Split('\n').Single(l => l.StartsWith("outcome:", StringComparison.Ordinal));
            // Takes the number between the first " at " and the next space, so "outcome: x at 4.25
            // s" gives 4.25. Single above fails unless exactly one outcome line was printed.
            double caughtAt = double.Parse(line.Split(" at ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            var pcm = ReadPcm(wav);
            double seconds = pcm.Length / (double)AudioFormat.SampleRate;
            // What the file holds after the catch must match the host's tail to within 0.05
            // seconds either way.
            Assert.InRange(seconds - caughtAt, GameHost.AudioOutTailSeconds - 0.05, GameHost.AudioOutTailSeconds + 0.05);
            Assert.True(Rms(pcm, caughtAt, caughtAt + 0.4) > 0.02, "the alarm is not in the file");
        }
        finally { File.Delete(wav); }
    }

    [Theory]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", "out.mp3")]
    [InlineData("--audio-out", "x.wav", "--validate-content")]
    [InlineData("--check", "a.replay", "--audio-out", "x.wav")]
    public void A_bad_audio_out_is_refused_with_its_reason(params string[] args)
    {
        // A refusal is a null result together with an error that names the option.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains("--audio-out", error);
    }

    [Fact]
    public void An_audio_out_that_cannot_be_created_fails_before_the_run()
    {
        // The parser accepts this path; it is Run that reports the failure, through its exit code
        // and the error writer.
        var o = CommandLine.Parse(["--headless", "--frames", "5", "--audio-out", "/nonexistent-folder/x.wav"], out _)!;
        var errors = new StringWriter();
        Assert.Equal(1, GameHost.Run(o, new StringWriter(), errors));
        Assert.Contains("--audio-out: cannot write", errors.ToString());
    }

    [Fact]
    public void Without_an_audio_device_the_game_is_silent_and_says_so_once()
    {
        using var log = new EngineLog(null, echoToStandardError: false);
        using var device = DeviceStreamSink.TryOpen(log);
        // Either result is valid, depending on the machine: no device must leave exactly one
        // matching log line, an opened one none.
        int said = log.Lines.Count(l => l.Contains("audio device", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal));
        if (device == null) Assert.Equal(1, said);
        else Assert.Equal(0, said);
    }
}
